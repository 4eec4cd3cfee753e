/*
 * Builds the element tree of the table creation panel and assigns the fields that the behaviour
 * half of the class works on. Create attaches no handlers, so the result responds to input only
 * after Bind. Options form and schedule form are stretched over the same holder, with the schedule
 * form switched off at the end. The starting texts, button styles and hidden buttons must agree
 * with the fields' starting values, because the switches skip redrawing when their state doesn't
 * change. The four wheels are stored in the order repeat, day, hour, minute, which the other half
 * reads by index.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The creation panel on its panel frame: the options form (stake and rebuy sliders, speed and seats switches,
// the look carousel, the schedule switch and the create button) and the schedule form (four wheels, AM/PM,
// the sentence and book or save), one shown at a time, each inside the panel's frame.
public partial class PrivateTableCreateUI
{
    /// <summary>
    /// Centred at x -370, a track spans -650 to -90, leaving 50 units to the left edge of the
    /// 1400-wide panel.
    /// </summary>
    private const float SliderWidth = 560f;

    public static PrivateTableCreateUI Create(Element holder)
    {
        var ui = holder.AddComponent<PrivateTableCreateUI>();
        UiKit.Image(holder, UiArt.Panel, Color.White, sliced: true, raycast: true);
        var options = UiKit.Stretch("CreateView", holder);
        ui.createView = options;
        UiKit.Label("Title", options, "CREATE A PRIVATE TABLE", UiTheme.HeadingSize, UiTheme.GoldLight, TextAnchor.MiddleCenter, new Vector2(820, 60), new Vector2(-260, 250), bold: true);

        // Left: stake and rebuy.
        Caption(options, "STAKES", new Vector2(-520, 175));
        // Agrees with the big blind of 50 that OnBind sets, so label and value match until the
        // first stake refresh.
        ui.stakeAmount = UiKit.Label("StakeAmount", options, "25/50", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleCenter, new Vector2(280, 56), new Vector2(-520, 128), bold: true);
        Caption(options, "MAX BUY-IN", new Vector2(-220, 175));
        ui.stakeMinMaxBuyin = UiKit.Label("MaxBuyIn", options, "0", UiTheme.HeadingSize, UiTheme.GoldLight, TextAnchor.MiddleCenter, new Vector2(280, 56), new Vector2(-220, 128), bold: true);
        // The range 0 to 1 is a position, not an amount: onStakeValueChanged divides it among
        // however many stakes the server data holds, so the slider needs no change when stakes are
        // added.
        ui.stakeSlider = Slider(options, "StakeSlider", new Vector2(-370, 68), 0, 1, false);
        Caption(options, "REBUY LIMIT", new Vector2(-520, -10));
        ui.rebuyAmount = UiKit.Label("RebuyAmount", options, "0", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleCenter, new Vector2(280, 56), new Vector2(-220, -10), bold: true);
        // Whole steps from 0 to 5, so RebuyLimit's cast to int cuts nothing off.
        ui.rebuySlider = Slider(options, "RebuySlider", new Vector2(-370, -70), 0, 5, true);

        // Middle: switches.
        Caption(options, "SPEED", new Vector2(-520, -150));
        // The open state stands for Normal: Fast is read as the opposite of IsOpen, so
        // SetState(true) below starts the form at normal speed.
        ui.gameSpeed = ToggleText.Create(options, "GameSpeed", "Normal", "Fast", new Vector2(260, 64));
        ui.gameSpeed.Rect.AnchoredPosition = new Vector2(-520, -200);
        ui.gameSpeed.SetState(true);
        Caption(options, "SEATS", new Vector2(-220, -150));
        // Seats reads open as 5 and closed as 9; swapping the two captions without changing Seats
        // would book the wrong size.
        ui.numberOfPlayer = ToggleText.Create(options, "NumberOfPlayer", "5", "9", new Vector2(260, 64));
        ui.numberOfPlayer.Rect.AnchoredPosition = new Vector2(-220, -200);

        // Right: the look carousel and the create choice.
        ui.tableSprites =
        [
            new PrivateTableCreateTableView { tableBg = Api.TableBackground.Classic, sprite = LobbyArt.Table(Api.TableMode.PrivateClassic) },
            new PrivateTableCreateTableView { tableBg = Api.TableBackground.Rapid, sprite = LobbyArt.Table(Api.TableMode.Rapid) },
        ];
        // At x 300 and 480 wide, the picture spans 60 to 540. The 80-wide arrows centred at 10 and
        // 590 end 10 units short of it on either side.
        var view = UiKit.Box("TableView", options, new Vector2(0.5f, 0.5f), new Vector2(300, 70), new Vector2(480, 246));
        // Shows entry 0 to match currentTableIndex, which starts at 0, so the sprite list has to
        // be filled before this line.
        ui.tableView = UiKit.Image(view, ui.tableSprites[0].sprite, Color.White);
        ui.prevBtn = UiKit.Button("Prev", options, "<", new Vector2(80, 80), ButtonStyle.Quiet, new Vector2(10, 70));
        ui.nextBtn = UiKit.Button("Next", options, ">", new Vector2(80, 80), ButtonStyle.Quiet, new Vector2(590, 70));
        UiKit.Label("ScheduleCaption", options, "SCHEDULE FOR LATER?", UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleCenter, new Vector2(520, 36), new Vector2(300, -105), bold: true);
        ui.yes_Btn = UiKit.Button("Yes", options, "YES", new Vector2(160, 64), ButtonStyle.Quiet, new Vector2(210, -155));
        // Drawn as the chosen button because _scheduled starts false; a first tap on No returns
        // early and wouldn't correct a wrong look.
        ui.no_Btn = UiKit.Button("No", options, "NO", new Vector2(160, 64), ButtonStyle.Primary, new Vector2(390, -155));
        ui.createBtn = UiKit.Button("CreateNow", options, "CREATE NOW", new Vector2(420, 92), ButtonStyle.Primary, new Vector2(300, -245));
        // Pulls the caption's right edge in by 70 to make room for the token icon and the price on
        // the same button.
        UiKit.Caption(ui.createBtn)!.Rect.OffsetMax = new Vector2(-70, 0);
        SocialLayout.Icon(ui.createBtn.Element, "Token", new Vector2(1, 0.5f), new Vector2(-70, 0), 44);
        ui.createAmount = UiKit.Label("CreateAmount", ui.createBtn.Element, "5", UiTheme.SmallSize, UiTheme.TextOnGold, TextAnchor.MiddleCenter, new Vector2(50, 40), new Vector2(-28, 0), new Vector2(1, 0.5f), bold: true);
        // Shares its place with the create button; SetSwitch shows one of the two, so they never
        // overlap.
        ui.scheduledNextBtn = UiKit.Button("ScheduleNext", options, "NEXT", new Vector2(420, 92), ButtonStyle.Secondary, new Vector2(300, -245));
        ui.scheduledNextBtn.Element.SetActive(false);

        // The schedule form.
        var schedule = UiKit.Stretch("ScheduleView", holder);
        ui.scheduleView = schedule;
        UiKit.Label("Title", schedule, "SCHEDULE A TABLE", UiTheme.HeadingSize, UiTheme.GoldLight, TextAnchor.MiddleCenter, new Vector2(900, 60), new Vector2(0, 250), bold: true);
        ui.timeData =
        [
            Wheel(schedule, "Repeat", "REPEAT", PrivateTableSchedule.Repeats, new Vector2(-480, 110), 340),
            Wheel(schedule, "Weekday", "DAY", PrivateTableSchedule.Weekdays, new Vector2(-90, 110), 340),
            Wheel(schedule, "Hour", "HOUR", PrivateTableSchedule.Hours, new Vector2(250, 110), 240),
            Wheel(schedule, "Minute", "MINUTE", PrivateTableSchedule.Minutes, new Vector2(530, 110), 240),
        ];
        // Gold for AM agrees with isAM, which starts true.
        ui.AM_Button = UiKit.Button("AM", schedule, "AM", new Vector2(150, 64), ButtonStyle.Primary, new Vector2(-90, -20));
        ui.PM_Button = UiKit.Button("PM", schedule, "PM", new Vector2(150, 64), ButtonStyle.Quiet, new Vector2(80, -20));
        ui.infoText = UiKit.Label("InfoText", schedule, string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleCenter, new Vector2(1300, 60), new Vector2(0, -110));
        ui.scheduleBackBtn = UiKit.Button("Back", schedule, "BACK", new Vector2(260, 92), ButtonStyle.Quiet, new Vector2(-300, -230));
        ui.scheduleCreateBtn = UiKit.Button("Book", schedule, "BOOK TABLE", new Vector2(420, 92), ButtonStyle.Primary, new Vector2(140, -230));
        // Lies exactly over the Book button. Opening the form for a new table shows Book, opening
        // it for a booked one shows Save, and each hides the other.
        ui.scheduleUpdateBtn = UiKit.Button("Save", schedule, "SAVE", new Vector2(420, 92), ButtonStyle.Primary, new Vector2(140, -230));
        ui.scheduleUpdateBtn.Element.SetActive(false);
        // Both forms fill the holder, so one has to be off; the panel starts on the options.
        schedule.SetActive(false);
        return ui;
    }

    private static void Caption(Element parent, string text, Vector2 position) =>
        UiKit.Label(text + "Caption", parent, text, UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleCenter, new Vector2(300, 36), position, bold: true);

    /// <summary>
    /// Makes the track, fill and handle, then hands the latter two to the slider component, which
    /// moves them as the value changes. The result reports changes but nothing listens until
    /// OnBind.
    /// </summary>
    private static Slider Slider(Element parent, string name, Vector2 position, float min, float max, bool whole)
    {
        var track = UiKit.Box(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(SliderWidth, 22));
        // The track takes raycasts as well as the handle, so a press anywhere along it reaches the
        // slider.
        UiKit.Image(track, UiArt.ButtonDark, Color.White, sliced: true, raycast: true);
        var fill = UiKit.Stretch("Fill", track);
        UiKit.Image(fill, UiArt.ButtonGold, Color.White, sliced: true);
        var handleArea = UiKit.Stretch("HandleArea", track);
        var handle = UiKit.Box("Handle", handleArea, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(52, 30));
        UiKit.Image(handle, UiArt.Circle, UiTheme.GoldLight, raycast: true);
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        return slider;
    }

    /// <summary>
    /// The data needs at least one entry, since the first becomes the starting text. The order of
    /// the entries matters too, because callers use the wheel's index as the value for weekday and
    /// repeat.
    /// </summary>
    private static PrivateTableTimeView Wheel(Element parent, string name, string caption, IEnumerable<string> data, Vector2 position, float width)
    {
        var root = UiKit.Box(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(width, 150));
        UiKit.Label("Caption", root, caption, UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleCenter, new Vector2(width, 36), new Vector2(0, 52), bold: true);
        var face = UiKit.Box("Face", root, new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(width, 80));
        UiKit.Image(face, UiArt.ButtonDark, Color.White, sliced: true);
        var wheel = root.AddComponent<PrivateTableTimeView>();
        // Copied into a list of the wheel's own, so the shared schedule lists stay untouched.
        wheel.data = data.ToList();
        // Each 64-wide arrow sits 40 from its edge and so reaches 72 inward. Taking 150 off the
        // width keeps the text clear of both: a 340 wheel leaves 190.
        wheel.text = UiKit.Label("Text", face, wheel.data[0], UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleCenter, new Vector2(width - 150, 70), Vector2.Zero, bold: true);
        wheel.prev = UiKit.Button("Prev", face, "<", new Vector2(64, 64), ButtonStyle.Quiet, new Vector2(40, 0), new Vector2(0, 0.5f));
        wheel.next = UiKit.Button("Next", face, ">", new Vector2(64, 64), ButtonStyle.Quiet, new Vector2(-40, 0), new Vector2(1, 0.5f));
        return wheel;
    }
}
