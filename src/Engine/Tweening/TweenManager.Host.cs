/*
 * Makes the tween manager a frame system of its host: For finds or adds the host's one, and Run
 * passes the host's scaled and unscaled frame times to Step.
 */
namespace Engine.Tweening;

public sealed partial class TweenManager : IFrameSystem
{
    private GameHost? _host;

    public FramePhase Phase => FramePhase.Tweens;

    internal GameHost? Host => _host;

    /// <summary>The running host's tween manager, added to its frame on first use.</summary>
    public static TweenManager Current => For(GameHost.Current ?? throw new InvalidOperationException("No GameHost is running."));

    public static TweenManager For(GameHost host)
    {
        var m = host.GetSystem<TweenManager>();
        if (m != null) return m;
        m = new TweenManager { _host = host };
        host.AddSystem(m);
        return m;
    }

    public void Run(GameHost host) => Step(host.Time.DeltaTime, host.Time.UnscaledDeltaTime);

    /// <summary>
    /// A manager constructed directly, not through For, has no host, so its failures go to the
    /// console log.
    /// </summary>
    private void ReportFailure(Exception e) => (_host?.Log ?? ConsoleLog.Instance).Error("Tween failed", e);
}
