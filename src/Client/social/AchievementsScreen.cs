using Engine;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>The achievements screen: shown and hidden the base way; its back button closes it.</summary>
public class AchievementsScreen : BaseScreen
{
    public override void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        IsInitialized = true;
    }

    /// <summary>Builds the screen under <paramref name="parent"/>; its panel rests in place (the base show has no slide).</summary>
    public static AchievementsScreen Create(Element parent)
    {
        var frame = SocialLayout.Frame<AchievementsScreen>(parent, "AchievementsScreen", "ACHIEVEMENTS", out var screen, 1400, 760, slides: false);
        screen.screenType = ScreenType.Achievements;
        screen.backButton = frame.Back;
        SocialLayout.Icon(frame.Body, "Achievements", new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0, 90), 220);
        UiKit.Label("Message", frame.Body, "Keep playing: your achievements will be collected here.", UiTheme.HeadingSize, UiTheme.TextMuted,
            size: new System.Numerics.Vector2(1200, 120), position: new System.Numerics.Vector2(0, -110));
        return screen;
    }
}
