using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 over the following frames and stays there while
/// <see cref="AllowSceneActivation"/> is false; once allowed, the scene is activated on the next frame and the
/// operation completes (Progress 1, IsDone). Awaitable.
/// </summary>
public sealed class SceneLoadOperation
{
    private readonly TaskCompletionSource<Scene?> _done = new();

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>False holds the load at progress 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The activated scene; null until done, or when the name was not registered.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Raised on the main thread when the operation completes.</summary>
    public event Action<SceneLoadOperation>? Completed;

    public Task<Scene?> Task => _done.Task;

    public TaskAwaiter<Scene?> GetAwaiter() => _done.Task.GetAwaiter();

    internal int FramesSeen;

    internal void Finish(Scene? scene, IEngineLog log)
    {
        Scene = scene;
        Progress = 1f;
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            log.Error($"Scene load '{SceneName}' completion handler failed", e);
        }
        _done.TrySetResult(scene);
    }
}
