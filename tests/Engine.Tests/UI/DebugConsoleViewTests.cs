/*
 * Takes the debug console overlay through one session on a UI test kit: lines logged while hidden,
 * opening by toggle, a line from another thread, and closing by a click. The host is stepped after
 * logging and toggling, before the view is checked.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class DebugConsoleViewTests
{
    [Fact]
    public void The_overlay_follows_the_console_shows_recent_lines_as_typed_and_closes_on_its_button()
    {
        using var kit = new UiTestKit();
        var console = DebugConsoleView.Attach(kit.Host, capacity: 50);
        var view = new Element("DebugConsole").AddComponent<DebugConsoleView>();
        // Two of the three lines logged below fit, so "first" must drop out of the label although
        // the console has room for it.
        view.MaxLines = 2;
        view.Console = console;
        kit.Host.Log.Info("first");
        kit.Host.Log.Warning("<color=#FF0000>chat</color>");
        kit.Host.Log.Error("failed", new InvalidOperationException("boom"));
        kit.Host.Step();
        Assert.False(view.Panel!.ActiveSelf);

        var seen = new List<bool>();
        console.VisibilityChanged += seen.Add;
        console.Toggle();
        kit.Host.Step();
        Assert.True(view.Panel.ActiveInHierarchy);
        Assert.Equal("[warn] <color=#FF0000>chat</color>\n[error] failed: boom", view.LinesLabel!.Text);
        Assert.False(view.LinesLabel.RichText);

        var t = new Thread(() => kit.Host.Log.Info("from the socket"));
        t.Start();
        // Waits until the line is logged, so the next step has to show it.
        t.Join();
        kit.Host.Step();
        Assert.EndsWith("\nfrom the socket", view.LinesLabel.Text);

        // the close button sits at the top-right corner of the screen
        kit.Click(1920 - 30, 1080 - 30);
        Assert.False(console.IsVisible);
        Assert.False(view.Panel.ActiveSelf);
        Assert.Equal([true, false], seen);
    }
}
