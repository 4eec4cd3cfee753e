using System.Numerics;
using Client.Tests.Shell;
using Engine;
using Engine.MonoGame;
using Engine.UI;

namespace Client.Tests.Layout;

/// <summary>
/// Every text of every screen the lobby builds, measured with the real font at both window sizes the program is
/// played at: none is wider than its box, and none is broken inside a word.
/// </summary>
public sealed class TextFitTests
{
    // Where a text is broken inside a word: the last letter of one line and the first of the next are one word.
    private static string? BrokenWord(Label label)
    {
        var items = label.LaidOut;
        for (var i = 1; i < items.Count; i++)
        {
            var (before, after) = (items[i - 1], items[i]);
            if (after.Line == before.Line || after.IsSprite || before.IsSprite || before.Length == 0 || after.Length == 0
                || !ReferenceEquals(before.Source, after.Source) || before.Start + before.Length != after.Start)
            {
                continue;
            }

            char last = before.Source[after.Start - 1], first = after.Source[after.Start];
            if (char.IsLetterOrDigit(last) && (char.IsLetterOrDigit(first) || first is '!' or '?' or '.' or ','))
            {
                return before.Source[..after.Start] + " / " + after.Source[after.Start..];
            }
        }

        return null;
    }

    private static string PathOf(Element e)
    {
        var names = new List<string>();
        for (var x = e; x != null; x = x.Parent)
        {
            names.Add(x.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>What does not fit among the labels under <paramref name="roots"/>, one line each.</summary>
    internal static List<string> Faults(IEnumerable<Element> roots)
    {
        var faults = new List<string>();
        foreach (var root in roots)
        {
            foreach (var label in root.GetComponentsInChildren<Label>(includeInactive: true))
            {
                if (string.IsNullOrWhiteSpace(label.ParsedText) || label.Rect.Rect.Width <= 1 || label.LaidOut.Count == 0)
                {
                    continue;
                }

                var box = label.Rect.Rect;
                // wrapped or not, what is drawn lies within the box's width (a line's closing spaces are not drawn)
                var measurer = UiSystem.For(label.Host).TextMeasurer;
                var right = label.LaidOut.Where(i => !i.IsSprite)
                    .Select(i => i.X + measurer.MeasureWidth(i.Source.AsSpan(i.Start, i.Length).TrimEnd(' '), i.FontSize, i.Style)).DefaultIfEmpty(0).Max();
                if (right > box.Width + 0.5f)
                {
                    faults.Add($"{PathOf(label.Element)}: '{label.ParsedText}' is {right:F0} wide in a box of {box.Width:F0}");
                }

                if (BrokenWord(label) is { } broken)
                {
                    faults.Add($"{PathOf(label.Element)}: '{label.ParsedText}' breaks inside a word: '{broken}'");
                }
            }
        }

        return faults;
    }

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    public async Task Every_text_of_the_lobby_scene_fits_its_box(int width, int height)
    {
        await using var client = await ClientHarness.StartAsync();
        client.WaitForLobby();
        using var font = new FontStashText(FontLocator.Locate(null));
        client.Host.Screen.Resize(width, height);
        UiSystem.For(client.Host).TextMeasurer = new FontTextMeasurer(font) { Scale = width / 1920f };
        client.RunFrames(3);

        var faults = Faults(client.Host.LoadedScenes.SelectMany(s => s.RootElements));
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }
}
