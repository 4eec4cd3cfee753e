/*
 * Builds each social screen alone on a headless canvas and checks its geometry after one frame. A
 * deliberately wide text measurer replaces the real one before the screen is created, so captions
 * are laid out with its widths. Graphics are then compared with the canvas bounds, and button
 * captions with their own buttons.
 */
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Social;

/// <summary>The social screens as the player sees them: inside the canvas, every button caption on one line in its button.</summary>
public sealed class SocialLayoutTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom, so the host exists before the canvas is built.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UiKit.Canvas("Screens", 10);

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Screens => ["Profile", "Avatar", "Friends", "Leaderboard", "Trophies", "Achievements"];

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_screen_fits_the_canvas_and_its_captions_fit_their_buttons(string which)
    {
        UiSystem.For(_host).TextMeasurer = new WideCapitals();
        // A name without its own arm builds the achievements screen, so a name added to the list
        // needs an arm here or it tests the wrong screen.
        BaseScreen screen = which switch
        {
            "Profile" => ProfileScreen.Create(_canvas.Element),
            "Avatar" => AvatarCustomizationScreen.Create(_canvas.Element),
            "Friends" => FriendsScreen.Create(_canvas.Element),
            "Leaderboard" => LeaderboardScreen.Create(_canvas.Element),
            "Trophies" => PlayersLeaderboardScreen.Create(_canvas.Element),
            _ => AchievementsScreen.Create(_canvas.Element),
        };
        // The screen is created but never shown through the UI manager, so the holder is put at
        // its resting place by hand before the bounds are measured.
        var holder = screen.Element.Find("MainHolder")!.Rect;
        holder.AnchoredPosition = System.Numerics.Vector2.Zero;
        _host.Step();

        var canvas = _canvas.Rect.WorldRect;
        var panel = screen.Element.Find("MainHolder/Panel")!;
        foreach (var graphic in panel.GetComponentsInChildren<Graphic>())
        {
            var r = graphic.Rect.WorldRect;
            // Half a unit of slack on each side absorbs rounding in the layout.
            Assert.True(r.X >= canvas.X - 0.5f && r.Y >= canvas.Y - 0.5f && r.X + r.Width <= canvas.X + canvas.Width + 0.5f && r.Y + r.Height <= canvas.Y + canvas.Height + 0.5f,
                graphic.Element.Name + " lies outside the canvas");
        }

        // Inactive buttons are checked too, because their captions must fit once they appear; the
        // bounds check above does not ask for inactive graphics.
        foreach (var button in panel.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (UiKit.Caption(button) is { } caption && caption.Text.Length > 0)
            {
                Assert.Equal(1, caption.LineCount);
                Assert.True(caption.LaidOut.Max(i => i.X + i.Width) <= button.Rect.Rect.Width + 0.01f, caption.Text + " is wider than its button");
            }
        }
    }

    private sealed class WideCapitals : ITextMeasurer
    {
        /// <summary>
        /// Every character takes three quarters of the font size, so ten characters at size 40
        /// measure 300. The result depends on no font file.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style) => text.Length * fontSize * 0.75f;

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }
}
