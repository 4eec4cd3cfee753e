using Engine;
using Engine.UI;
using TexasHoldem.Managers;

namespace TexasHoldem.UI;

/// <summary>One emoji of the banter panel: a click sends its emote from the table screen.</summary>
public class TableBanterEmojiButton : Component
{
    public Api.Emote type;
    public Button? button;
    public Image? image;

    protected override void Start()
    {
        button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy()
    {
        button?.OnClick.RemoveAllListeners();
    }

    private void OnClick()
    {
        if (UIManager.Instance?.GetScreenByType(ScreenType.Gameplay) is GameScreen screen)
        {
            screen.OnEmoteBtnClick(type);
        }
    }
}
