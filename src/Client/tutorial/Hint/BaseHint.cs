using Core;
using Engine;
using TexasHoldem.Interfaces;
using TexasHoldem.Utils;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>
/// One contextual hint: a plain object owned by its set. It keeps its status in the preferences, listens for its
/// moment only while active and raises one show request when that moment comes.
/// </summary>
public abstract class BaseHint : IBindable
{
    private int _cooldownMs;

    public virtual int CooldownMs
    {
        get => _cooldownMs;
        set => _cooldownMs = value;
    }

    public virtual HintStatus Status { get; set; }

    public bool IsBinded { get; protected set; }

    public virtual void Bind()
    {
    }

    public virtual void Unbind()
    {
    }

    protected static PreferenceStore Preferences => Host.Preferences;

    /// <summary>The wall clock of the host, which tests drive.</summary>
    protected static DateTimeOffset UtcNow => Host.Clock.UtcNow;

    private static GameHost Host => GameHost.Current ?? throw new InvalidOperationException("Hints need a running host.");

    /// <summary>Reads the kept status; true when the hint may listen (any stored value but 0 keeps it silent).</summary>
    protected bool ReadStatus(string key)
    {
        Status = (HintStatus)Preferences.GetInt(key, (int)HintStatus.Active);
        return Status == HintStatus.Active;
    }

    protected void MarkShown(string key)
    {
        Status = HintStatus.Shown;
        Preferences.SetInt(key, (int)HintStatus.Shown);
    }

    /// <summary>A request's answer: a shown hint is kept as shown under <paramref name="key"/>; logged when named.</summary>
    protected bool Completed(bool shown, string key, string? logName = null)
    {
        if (logName != null)
        {
            Debugger.Log(logName + (shown ? " shown" : " discarded"), DebugType.FTUE);
        }

        if (shown)
        {
            MarkShown(key);
        }

        return shown;
    }

    protected void Request(string content, HintSide side, CanvasType canvas, Rect rectangle, Action<bool> onCompleted) =>
        EventManager.ShowHintBox(new HintSettings
        {
            Content = content,
            Side = side,
            Canvas = canvas,
            Rectangle = rectangle,
            CooldownMs = CooldownMs,
            OnCompleted = onCompleted,
        });
}
