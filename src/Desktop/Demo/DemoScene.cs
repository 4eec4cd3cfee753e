/*
 * Builds one screen of engine widgets that reports what happens to it on the host's log.
 * Registering only stores a delegate; when the scene manager runs it, the element tree is made in
 * one pass, and the listeners capture the labels and images they update, so the scene class holds
 * no state. The layout class holds the places and colours that the builder uses and a test can
 * turn into window pixels. After the build, control comes from widget events, tweens and the
 * driver component, which counts frames and watches for Escape.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;

namespace Desktop.Demo;

/// <summary>
/// Where the demonstration's parts sit, as offsets in canvas units from the canvas centre (y up), on the
/// 1920x1080 canvas matched by height. End-to-end tests click and probe these points.
/// </summary>
public static class DemoLayout
{
    public static readonly Vector2 DealButton = new(-420, -300);
    public static readonly Vector2 ButtonSize = new(240, 84);
    public static readonly Vector2 StatusSwatch = new(-760, -300);
    public const float SwatchSize = 110;
    public static readonly Vector2 NameField = new(250, -300);
    public static readonly Vector2 NameFieldSize = new(420, 84);
    public static readonly Vector2 Greeting = new(250, -390);
    public static readonly Vector2 GreetingSize = new(600, 60);
    /// <summary>A point of plain felt on the table, away from every label.</summary>
    public static readonly Vector2 FeltProbe = new(-250, 150);
    /// <summary>A point of the room behind the table.</summary>
    public static readonly Vector2 RoomProbe = new(-900, 480);

    /// <summary>
    /// Taken from the art class, as are the two swatch colours, so what a test expects to probe
    /// follows a change made there.
    /// </summary>
    public static readonly Color Room = DemoArt.Room;
    public static readonly Color SwatchIdle = DemoArt.Idle;
    public static readonly Color SwatchClicked = DemoArt.Gold;
    /// <summary>
    /// Repeats the inner colour that DemoArt.Table gives its radial paint; the two literals have to
    /// be changed together. Away from the table's centre the felt shades towards the darker edge
    /// colour.
    /// </summary>
    public static readonly Color FeltCentre = Color.FromHex("#2A9A5E");

    /// <summary>Window pixel (top-left origin) of a canvas offset, for a window of the given size.</summary>
    public static (int X, int Y) ToWindow(Vector2 offset, int width, int height)
    {
        // The height alone sets the scale because the canvas is matched by height. In a 1280x720
        // window it is 2/3, so the deal button at (-420, -300) lands on pixel (360, 560): 640 -
        // 280 across, and 360 + 200 down because window y grows downwards.
        float s = height / 1080f;
        return ((int)MathF.Round(width / 2f + offset.X * s), (int)MathF.Round(height / 2f - offset.Y * s));
    }
}

/// <summary>
/// A small scene built from the engine's widgets so the back end can be seen and tested: a felt table, buttons,
/// labels in several scripts, a tween, a slider, a scroll list and a text field. It writes what happens to the
/// log ("demo: ...") so a test can follow along.
/// </summary>
public static class DemoScene
{
    public const string Name = "DemoScene";

    /// <summary>
    /// Nothing is built here: the delegate keeps the host and the element count until the scene is
    /// loaded.
    /// </summary>
    public static void Register(GameHost host, int extraElements)
    {
        host.Scenes.Register(Name, _ => Build(host, extraElements));
    }

    private static void Build(GameHost host, int extraElements)
    {
        // One panel sprite serves the buttons, the swatch, the slider, the text field and the
        // list; each tints it with its own image colour.
        var panel = DemoArt.RoundedPanel();
        var canvas = new Element("DemoCanvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1920, 1080);
        // A match of 1 scales by height only, which DemoLayout.ToWindow relies on; another value
        // would move the widgets away from the pixels it computes.
        canvas.MatchWidthOrHeight = 1f;
        var root = canvas.Element;

        // Made before the other children of the canvas, so this opaque full-size image lies behind
        // them.
        var room = Stretch(root, "Room");
        room.AddComponent<Image>().Color = DemoArt.Room;

        var table = Box(root, "Table", new Vector2(0, 60), new Vector2(1500, 760));
        var tableImage = table.AddComponent<Image>();
        tableImage.Sprite = DemoArt.Table();
        // The table is only a picture, so it must not take the pointer.
        tableImage.RaycastTarget = false;
        var title = Text(root, "Title", new Vector2(0, 470), new Vector2(1400, 90), "Hold'em ♠ ♥ ♦ ♣", 64, DemoArt.Gold);
        title.Bold = true;
        Text(root, "Scripts", new Vector2(0, 330), new Vector2(1300, 60),
            "English · Ελληνικά · Русский · Français · Čeština · €£¥₽₹", 40, Color.White);
        Text(root, "Suits", new Vector2(0, 260), new Vector2(1300, 60),
            "<color=#111111>♠ A</color>  <color=#D32F2F>♥ K</color>  <color=#D32F2F>♦ Q</color>  <color=#111111>♣ J</color>  <i>rich</i> <b>text</b>", 44, Color.White);

        // a card that bobs: a looping tween
        var card = Box(root, "Card", new Vector2(360, 60), new Vector2(120, 168));
        card.AddComponent<Image>().Sprite = DemoArt.Card();
        var cardLabel = Text(card, "Rank", Vector2.Zero, new Vector2(110, 150), "A\n♠", 54, Color.FromHex("#111111"));
        cardLabel.Bold = true;
        // Bobs without end between y 60 and 100, 0.9 seconds each way; Yoyo plays every second
        // loop backwards, so the card never jumps. The rank label is its child and moves with it.
        card.Rect.TweenAnchorPosY(card.Rect.AnchoredPosition.Y + 40, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var chip = Box(root, "Chip", new Vector2(560, 60), new Vector2(110, 110));
        chip.AddComponent<Image>().Sprite = DemoArt.Circle(110, Color.FromHex("#C62828"), Color.White);
        // A full turn ends where it began, so restarting shows no jump, and linear easing keeps
        // the speed even across the seam.
        chip.Rect.TweenRotate(360, 4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

        // status swatch: grey until the deal button is clicked
        var swatch = Box(root, "Status", DemoLayout.StatusSwatch, new Vector2(DemoLayout.SwatchSize, DemoLayout.SwatchSize));
        var swatchImage = swatch.AddComponent<Image>();
        swatchImage.Sprite = panel;
        swatchImage.Type = ImageType.Sliced;
        swatchImage.Color = DemoLayout.SwatchIdle;

        // Synthesised once here, so a click on the button only has to play it.
        var click = ToneSynth.Tone("demo-click", 880, 0.06f, 0.3f);
        var sound = root.AddComponent<AudioSource>();

        // The click handler captures this local, so the count lasts as long as the handler and
        // starts at zero with each build.
        int deals = 0;
        var dealLabel = Button(root, "Deal", DemoLayout.DealButton, "Deal", panel, Color.FromHex("#1565C0"), () =>
        {
            deals++;
            // The swatch stays gold from the first click on; later clicks show only in the punch,
            // the sound and the rising number in the log.
            swatchImage.Color = DemoLayout.SwatchClicked;
            swatch.Rect.TweenPunchScale(new Vector3(0.15f, 0.15f, 0), 0.3f);
            sound.PlayOneShot(click);
            host.Log.Info($"demo: deal clicked {deals}");
        });
        // Placed relative to the deal button, 110 units lower; with buttons 84 high that leaves a
        // gap of 26.
        Button(root, "Fold", DemoLayout.DealButton + new Vector2(-0, -110), "Fold", panel, Color.FromHex("#6D4C41"),
            () => host.Log.Info("demo: fold clicked"));

        // bet slider with its value
        var betValue = Text(root, "BetValue", new Vector2(-100, -160), new Vector2(260, 50), "Bet: 100", 34, Color.White);
        Slider(root, new Vector2(-420, -160), new Vector2(420, 36), panel, v =>
        {
            // The slider is set to whole numbers, so the cast to int drops no fraction.
            betValue.Text = "Bet: " + ((int)v).ToString(CultureInfo.InvariantCulture);
            host.Log.Info($"demo: bet {(int)v}");
        });

        // name field and greeting
        var greeting = Text(root, "Greeting", DemoLayout.Greeting, DemoLayout.GreetingSize, "", 36, Color.White);
        var field = InputField(root, DemoLayout.NameField, DemoLayout.NameFieldSize, panel);
        field.OnValueChanged.AddListener(t =>
        {
            // An emptied field clears the greeting instead of leaving "Hello, !" behind.
            greeting.Text = t.Length == 0 ? "" : "Hello, " + t + "!";
            host.Log.Info("demo: name " + t);
        });
        field.OnSubmit.AddListener(t => host.Log.Info("demo: submitted " + t));

        ScrollList(root, new Vector2(760, 60), new Vector2(300, 560), panel);

        var fps = Text(root, "Fps", new Vector2(820, 500), new Vector2(260, 40), "", 26, new Color(1, 1, 1, 0.7f));
        fps.Alignment = TextAnchor.MiddleRight;
        // The driver gets a question to ask, not a value: focus changes while the scene runs, so
        // it has to be read at the moment Escape is pressed.
        root.AddComponent<DemoDriver>().Init(fps, () => field.IsFocused);

        // Added last, so the load lies over the finished scene; zero or a negative count adds
        // nothing.
        if (extraElements > 0) AddLoad(root, extraElements, panel);
    }

    /// <summary>Many small chips and labels over the lower band, for measuring frame time under load.</summary>
    private static void AddLoad(Element root, int count, Sprite panel)
    {
        var layer = Stretch(root, "Load");
        var chip = DemoArt.Circle(40, Color.FromHex("#1E88E5"), Color.White);
        int columns = 30;
        for (int i = 0; i < count; i++)
        {
            // Fills rows of 30 from the left: element 31 is column 1 of row 1. Rows wrap after
            // ten, so element 300 lands exactly on element 0 and larger counts pile up in the same
            // band, y -470 to -74.
            int col = i % columns, row = i / columns;
            var pos = new Vector2(-900 + col * 62, -470 + (row % 10) * 44);
            // Chips and labels alternate, so the load mixes pictures and text. Both ignore the
            // pointer, because the band covers the buttons and the name field, which must still be
            // usable.
            if (i % 2 == 0)
            {
                var e = Box(layer, "Chip" + i, pos, new Vector2(38, 38));
                var img = e.AddComponent<Image>();
                img.Sprite = chip;
                img.RaycastTarget = false;
            }
            else
            {
                var label = Text(layer, "Value" + i, pos, new Vector2(60, 36), (i * 25).ToString(CultureInfo.InvariantCulture), 22, Color.White);
                label.RaycastTarget = false;
            }
        }
    }

    // ---- little builders ---------------------------------------------------------------------------------------

    private static Element Box(Element parent, string name, Vector2 offset, Vector2 size)
    {
        var e = new Element(name, parent);
        var rt = e.Rect;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return e;
    }

    /// <summary>
    /// Anchored to the parent's corners, so SizeDelta is a difference from the parent's size: zero
    /// fills it, and a caller insets the element with a negative value afterwards.
    /// </summary>
    private static Element Stretch(Element parent, string name)
    {
        var e = new Element(name, parent);
        var rt = e.Rect;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return e;
    }

    private static Label Text(Element parent, string name, Vector2 offset, Vector2 size, string text, float fontSize, Color color)
    {
        var label = Box(parent, name, offset, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        // Labels let the pointer through; otherwise the text on a button would catch the click
        // meant for the button beneath it.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Returns the caption and not the button, since the click action is already attached here.
    /// </summary>
    private static Label Button(Element parent, string name, Vector2 offset, string text, Sprite sprite, Color color, Action onClick)
    {
        var e = Box(parent, name, offset, DemoLayout.ButtonSize);
        var img = e.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        img.Color = color;
        var button = e.AddComponent<Button>();
        button.TargetGraphic = img;
        button.OnClick.AddListener(onClick);
        var label = Text(e, "Label", Vector2.Zero, DemoLayout.ButtonSize, text, 38, Color.White);
        label.Bold = true;
        return label;
    }

    private static void Slider(Element parent, Vector2 offset, Vector2 size, Sprite sprite, Action<float> changed)
    {
        var e = Box(parent, "BetSlider", offset, size);
        var track = e.AddComponent<Image>();
        track.Sprite = sprite;
        track.Type = ImageType.Sliced;
        track.Color = Color.FromHex("#0B3D24");

        var fillArea = Stretch(e, "FillArea");
        var fill = Stretch(fillArea, "Fill");
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = sprite;
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = DemoArt.Gold;
        // The fill lets the pointer through to the track, which belongs to the slider's own
        // element.
        fillImage.RaycastTarget = false;

        var handleArea = Stretch(e, "HandleArea");
        var handle = new Element("Handle", handleArea);
        handle.Rect.SizeDelta = new Vector2(48, 12);
        var handleImage = handle.AddComponent<Image>();
        handleImage.Sprite = DemoArt.Circle(48, Color.White, DemoArt.Gold);

        var slider = e.AddComponent<Slider>();
        slider.TargetGraphic = handleImage;
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        // The range is set before the value, so that 100 already lies within it when it is
        // assigned.
        slider.MinValue = 0;
        slider.MaxValue = 1000;
        slider.WholeNumbers = true;
        slider.Value = 100;
        // Attached after the starting value is set, so building the scene writes no "demo: bet"
        // line.
        slider.OnValueChanged.AddListener(changed);
    }

    private static InputField InputField(Element parent, Vector2 offset, Vector2 size, Sprite sprite)
    {
        var e = Box(parent, "NameField", offset, size);
        // The background fills the whole field and takes the click; the clipped texts above it
        // ignore the pointer.
        var bg = e.AddComponent<Image>();
        bg.Sprite = sprite;
        bg.Type = ImageType.Sliced;
        bg.Color = Color.FromHex("#F5F5F5");

        // text that outgrows the field scrolls sideways inside this clipped area
        var area = Box(e, "TextArea", Vector2.Zero, size - new Vector2(40, 10));
        area.AddComponent<RectMask2D>();
        var text = Text(area, "Text", Vector2.Zero, size - new Vector2(40, 10), "", 34, Color.FromHex("#111111"));
        text.Alignment = TextAnchor.MiddleLeft;
        // Typed tags such as <b> stay visible as characters instead of changing the style.
        text.RichText = false;
        var placeholder = Text(area, "Placeholder", Vector2.Zero, size - new Vector2(40, 10), "Your name…", 34, new Color(0, 0, 0, 0.4f));
        placeholder.Alignment = TextAnchor.MiddleLeft;
        placeholder.Italic = true;

        // A child of the text, so the caret moves along when the text scrolls. It is 3 units wide
        // and spans the middle 70 percent of the text's height, about 52 of 74 units.
        var caret = new Element("Caret", text.Element);
        caret.Rect.AnchorMin = new Vector2(0, 0.15f);
        caret.Rect.AnchorMax = new Vector2(0, 0.85f);
        caret.Rect.SizeDelta = new Vector2(3, 0);
        var caretImage = caret.AddComponent<Image>();
        caretImage.Color = Color.FromHex("#111111");
        caretImage.RaycastTarget = false;

        var field = e.AddComponent<InputField>();
        field.TargetGraphic = bg;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.Caret = caret.Rect;
        field.CharacterLimit = 24;
        return field;
    }

    private static void ScrollList(Element parent, Vector2 offset, Vector2 size, Sprite sprite)
    {
        var e = Box(parent, "Tables", offset, size);
        var bg = e.AddComponent<Image>();
        bg.Sprite = sprite;
        bg.Type = ImageType.Sliced;
        bg.Color = new Color(0, 0, 0, 0.45f);

        var viewport = Stretch(e, "Viewport");
        // Leaves a margin of 10 units on each side: a view of 280 by 540 inside the 300 by 560
        // panel.
        viewport.Rect.SizeDelta = new Vector2(-20, -20);
        viewport.AddComponent<RectMask2D>();

        var content = new Element("Content", viewport);
        var crt = content.Rect;
        // Pinned to the viewport's top edge with the pivot at the top, so the content takes the
        // viewport's width and grows downwards as rows make it taller.
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8;
        // The layout must control the height for the rows' preferred 56 units to count; with
        // forced expansion off, spare room does not stretch them.
        layout.ChildControlHeight = true;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandHeight = false;
        // Makes the content as tall as its rows: 30 * 56 + 29 * 8 = 1912 units, against 540
        // visible, so there is always something to scroll.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        string[] stakes = ["0.5/1 €", "1/2 £", "2/5 ¥", "5/10 ₽", "10/20 $"];
        for (int i = 0; i < 30; i++)
        {
            var row = new Element("Row" + i, content);
            row.AddComponent<LayoutElement>().PreferredHeight = 56;
            var rowImage = row.AddComponent<Image>();
            rowImage.Sprite = sprite;
            rowImage.Type = ImageType.Sliced;
            rowImage.Color = i % 2 == 0 ? Color.FromHex("#2E7D32") : Color.FromHex("#1B5E20");
            var label = new Element("Label", row);
            label.Rect.AnchorMin = Vector2.Zero;
            label.Rect.AnchorMax = Vector2.One;
            label.Rect.SizeDelta = new Vector2(-24, 0);
            var text = label.AddComponent<Label>();
            // Stakes repeat every five rows and suits every four: row index 7 reads "Table 8 · 2/5
            // ¥ ♣". Indexing the suit string works because each suit is a single char; a symbol
            // that needs a surrogate pair would be cut in half.
            text.Text = $"Table {i + 1} · {stakes[i % stakes.Length]} {"♠♥♦♣"[i % 4]}";
            text.FontSize = 24;
            text.Color = Color.White;
            text.Alignment = TextAnchor.MiddleLeft;
            text.RaycastTarget = false;
        }

        var scroll = e.AddComponent<ScrollRect>();
        scroll.Content = crt;
        scroll.Viewport = viewport.Rect;
        scroll.Horizontal = false;
        // Clamped stops the list at its first and last row instead of letting it be dragged beyond
        // them.
        scroll.MovementType = MovementType.Clamped;
    }
}

/// <summary>Frame counter, and the back key: Escape leaves the demonstration unless a text field has it.</summary>
internal sealed class DemoDriver : Component
{
    private Label? _fps;
    /// <summary>
    /// Null until Init has run, which Update treats as nobody typing.
    /// </summary>
    private Func<bool>? _typing;
    private float _elapsed;
    private int _frames;

    /// <summary>
    /// Called by the builder right after the component is added; until then Update shows no rate,
    /// though it already counts frames and answers Escape.
    /// </summary>
    public void Init(Label fps, Func<bool> typing)
    {
        _fps = fps;
        _typing = typing;
    }

    protected override void Update()
    {
        var host = Host!;
        _frames++;
        // Unscaled time keeps the rate true when the game's time scale changes.
        _elapsed += host.Time.UnscaledDeltaTime;
        // Averages over at least half a second, which keeps the number readable and the divisor
        // above zero: 31 frames in 0.52 seconds show "60 fps". Both counters then restart
        // together, or the next average would mix two periods.
        if (_elapsed >= 0.5f && _fps != null)
        {
            _fps.Text = (_frames / _elapsed).ToString("0", CultureInfo.InvariantCulture) + " fps";
            _frames = 0;
            _elapsed = 0;
        }
        // Comparing with true lets both false and a missing delegate through, so only a focused
        // text field holds Escape back.
        if (host.Input.GetKeyDown(Key.Escape) && _typing?.Invoke() != true)
        {
            host.Log.Info("demo: back");
            host.Quit();
        }
    }
}
