using TexasHoldem.Utils;
using Core;
using Engine;
using TexasHoldem.Interfaces;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>A tutorial flow: an ordered list of steps with the one now enabled.</summary>
public abstract class BaseFtueFlows : Component, IBindable
{
    public List<BaseFtueStep> Steps = new();

    public BaseFtueStep? _current;

    public bool IsBinded { get; protected set; }

    public virtual void Bind()
    {
        foreach (var step in Steps)
        {
            step.Bind();
        }

        IsBinded = true;
    }

    public virtual void Unbind()
    {
        foreach (var step in Steps)
        {
            step.Unbind();
        }

        IsBinded = false;
    }

    /// <summary>Enables the step of the position; a bad position throws to the controller's guard.</summary>
    public virtual void EnableTargetFlow(FtueData? ftueData)
    {
        DisableCurrent();
        if (ftueData == null)
        {
            throw Fail(" ftue data is null ");
        }

        if (ftueData.StepIndex < 0 || ftueData.StepIndex >= Steps.Count)
        {
            throw Fail(" invalid step index " + ftueData.StepIndex);
        }

        var step = Steps[ftueData.StepIndex] ?? throw Fail(" step is missing ");
        _current = step;
        step.Element.SetActive(true);
        TexasHoldem.Utils.PlatformLog.Info(StepShownLine + step.GetType().Name);
        step.EnableStep();
    }

    /// <summary>Logged with the step's name each time a step is enabled.</summary>
    public const string StepShownLine = "tutorial step shown: ";

    public void DisableCurrent()
    {
        if (_current == null)
        {
            return;
        }

        _current.Unbind();
        _current.Element.SetActive(false);
        _current = null;
    }

    /// <summary>Runs when the flow's object is deactivated (leaving the flow or ending the tutorial).</summary>
    protected virtual void OnFlowDisabled()
    {
    }

    /// <summary>Runs when the flow's object is activated (entering the flow).</summary>
    protected virtual void OnFlowEnabled()
    {
    }

    protected override void OnEnable() => OnFlowEnabled();

    protected override void OnDisable() => OnFlowDisabled();

    private InvalidOperationException Fail(string text)
    {
        Debugger.LogError(Element.Name + text, DebugType.FTUE);
        return new InvalidOperationException(Element.Name + text);
    }
}
