/*
 * Builds the element tree of the instructor pop-up and stores its parts in the fields that Show
 * later switches and fills. Create lays a frame under a stretched root, with both characters on
 * the left, both speech boxes on the right and a row of two answer buttons below. Nothing is built
 * per request: Show picks one character and one box and writes the texts. Requests on the event
 * bus are heard only after Bind, which FtueManager.Initialize calls.
 */
using TexasHoldem.Managers;
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Flow;

public partial class PokerGuideController
{
    private static readonly Vector2 FrameSize = new(1180, 420);
    private static readonly Vector2 ShortBoxSize = new(760, 200);
    private static readonly Vector2 LongBoxSize = new(860, 300);
    private const float CharacterDiameter = 300;
    /// <summary>
    /// Measured from the frame's centre, the character covers -600 to -300 and the long box, 860
    /// wide around 150, covers -280 to 580. Only 20 units separate them, so sizes and offsets must
    /// change together.
    /// </summary>
    private const float CharacterX = -450;
    private const float BoxX = 150;
    public const string InstructorCode = "7,5,2,3,2,0,1";
    public const string CroupierCode = "14,3,4,2,4,2,0";
    public const string TXT_TAP = "Tap anywhere to continue";

    /// <summary>Builds the pop-up, hidden, on its own canvas above the spotlight layer.</summary>
    public static PokerGuideController Create(Element parent)
    {
        var root = UiKit.Stretch("PokerGuide", parent);
        var guide = root.AddComponent<PokerGuideController>();
        var frame = UiKit.Box("Frame", root, new Vector2(0.5f, 0.5f), Vector2.Zero, FrameSize);
        guide.Frame = frame.Rect;

        guide.Instructor = Character(frame, "Instructor", InstructorCode, UiTheme.FeltLight);
        guide.Croupier = Character(frame, "Croupier", CroupierCode, UiTheme.GoldDark);

        (guide.ShortPopup, guide.ShortPopupText, guide.TapTextShort) = Box(frame, "ShortPopup", ShortBoxSize);
        (guide.LongPopup, guide.LongPopupText, guide.TapTextLong) = Box(frame, "LongPopup", LongBoxSize);

        // The row is centred 10 above the frame's lower edge (-210), so its top lies at -145,
        // clear of the long box, which ends at -110. Show forces the long box whenever there are
        // answers.
        var buttons = UiKit.Box("PopupButtons", frame, new Vector2(0.5f, 0f), new Vector2(BoxX, 10), new Vector2(860, 110));
        guide.PopupButtons = buttons;
        guide.NegativeButton = UiKit.Button("NegativeButton", buttons, string.Empty, new Vector2(430, 100), out guide.NegativeButtonText,
            ButtonStyle.Secondary, new Vector2(-225, 0));
        guide.PositiveButton = UiKit.Button("PositiveButton", buttons, string.Empty, new Vector2(430, 100), out guide.PositiveButtonText,
            ButtonStyle.Primary, new Vector2(225, 0));
        guide.NegativeButtonText.FontSize = UiTheme.BodySize;
        guide.PositiveButtonText.FontSize = UiTheme.BodySize;
        buttons.SetActive(false);
        // Only the frame is hidden, not the root; IsShown reads the frame's active flag.
        frame.SetActive(false);
        return guide;
    }

    /// <summary>
    /// The name serves both as the element's name and as the text on the plate, so renaming a
    /// character changes what the player reads.
    /// </summary>
    private static Element Character(Element frame, string name, string code, Color background)
    {
        var holder = UiKit.Box(name, frame, new Vector2(0.5f, 0.5f), new Vector2(CharacterX, 0), new Vector2(CharacterDiameter, CharacterDiameter));
        UiKit.Image(holder, UiArt.Circle, UiTheme.Gold);
        var avatar = AvatarHolderUI.Create(holder, CharacterDiameter - 16, "Face");
        avatar.SetBackgroundColor(background);
        avatar.ApplySpritesFromAvatarCode(AvatarCode.ReadPlayerAvatar(code, null));
        var plate = UiKit.Box("NamePlate", holder, new Vector2(0.5f, 0f), new Vector2(0, -10), new Vector2(240, 56));
        UiKit.Image(plate, UiArt.ButtonDark, Color.White, sliced: true);
        UiKit.Label("Name", plate, name, UiTheme.SmallSize, UiTheme.GoldLight, bold: true);
        return holder;
    }

    private static (Element Box, Label Text, Element Tap) Box(Element frame, string name, Vector2 size)
    {
        var box = UiKit.Box(name, frame, new Vector2(0.5f, 0.5f), new Vector2(BoxX, 40), size);
        // Catching raycasts makes the box the element under the pointer;
        // FtueManager.IsPointerOverInterface climbs from it to the frame, so a tap on the box does
        // not count as a tap to continue.
        UiKit.Image(box, UiArt.Panel, Color.White, sliced: true, raycast: true);
        var tail = UiKit.Box("Tail", box, new Vector2(0f, 0.5f), new Vector2(-14, 0), new Vector2(40, 40));
        // Turned by 45 degrees, the square points a corner out of the box's left edge, towards the
        // character.
        tail.Rect.LocalRotation = 45;
        UiKit.Image(tail, UiArt.White, UiTheme.PanelBorder);
        var text = UiKit.Label("Text", box, string.Empty, UiTheme.BodySize, UiTheme.Text, size: size - new Vector2(70, 90), position: new Vector2(0, 16));
        var tap = UiKit.Label("TapText", box, TXT_TAP, UiTheme.SmallSize, UiTheme.GoldLight, size: new Vector2(size.X - 70, 40),
            position: new Vector2(0, 34), anchor: new Vector2(0.5f, 0f));
        box.SetActive(false);
        return (box, text, tap.Element);
    }
}
