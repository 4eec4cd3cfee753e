using Engine;

namespace Core;

/// <summary>The scene component that drains the queue once per frame; the first one started is registered.</summary>
public partial class MainThreadDispatcher : Component
{
    protected override void Start()
    {
        _instance ??= this;
    }

    protected override void Update()
    {
        if (ReferenceEquals(_instance, this))
        {
            DrainQueue();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
