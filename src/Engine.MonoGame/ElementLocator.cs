using System.Globalization;
using System.Numerics;
using Engine.UI;

namespace Engine.MonoGame;

/// <summary>
/// Finds where an input script may click an element named by a path ("Lobby/Classic/Play": each name an element
/// below the one before, the last the element itself; "Bar/Check|Bar/Call": either). The element must be the only
/// visible match, lie at least partly on the screen, take the pointer itself at the centre of its part on the screen
/// (it or a child of it, nothing on top) and have stood still for a few frames, so a click never lands on a screen still sliding
/// in or on the wrong one of two look-alikes.
/// </summary>
public sealed class ElementLocator(GameHost host)
{
    private string? _lastPath;
    private (int X, int Y) _lastPoint;
    // a wait's element also keeps its size and its fade, so one still popping in or fading is not taken
    private (int W, int H, int Alpha) _lastLook;
    private int _stillFrames;

    /// <summary>Frames the element must have stood still before it is clicked.</summary>
    public const int StillFrames = 3;

    /// <summary>
    /// The element's centre in view pixels (top-left origin), or why it cannot be clicked now. For a wait
    /// (<paramref name="forClick"/> false) the element need not take the pointer, as a bubble or a banner may not (one
    /// that does must not be covered), but must keep its size and its fade as well as its place for those frames.
    /// </summary>
    public ElementSpot Locate(string path, bool forClick = true)
    {
        // "List/Row#2": the second visible match in tree order, where a list holds look-alikes.
        var pick = 0;
        var hash = path.LastIndexOf('#');
        if (hash > 0 && int.TryParse(path.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            (path, pick) = (path[..hash], n);
        var matches = new List<Element>();
        var hidden = 0;
        foreach (var alternative in path.Split('|'))
        {
            var names = alternative.Split('/');
            foreach (var scene in host.LoadedScenes)
                foreach (var root in scene.RootElements)
                    Collect(root, names, matches, ref hidden);
        }

        // Visible: shown (active, not faded out) and at least partly on the screen.
        hidden += matches.RemoveAll(e => OnScreen(e) == null);

        if (matches.Count == 0)
        {
            _lastPath = null;
            if (hidden > 0) return ElementSpot.Missing($"{hidden.ToString(CultureInfo.InvariantCulture)} such element(s), none visible on the screen");
            // What the script may have meant: elements of the last name, wherever they are.
            var named = new List<Element>();
            foreach (var alternative in path.Split('|'))
            {
                var last = alternative.Split('/')[^1];
                foreach (var scene in host.LoadedScenes)
                    foreach (var root in scene.RootElements)
                        CollectNamed(root, last, named);
            }

            return ElementSpot.Missing(named.Count == 0
                ? "no element at that path"
                : "no element at that path; of that name: " + string.Join("; ", named.Take(3).Select(FullPath)));
        }

        if (pick > 0)
        {
            if (matches.Count < pick)
            {
                _lastPath = null;
                return ElementSpot.Missing($"{matches.Count.ToString(CultureInfo.InvariantCulture)} visible element(s) at that path, fewer than {pick.ToString(CultureInfo.InvariantCulture)}");
            }

            matches = [matches[pick - 1]];
        }

        if (matches.Count > 1)
        {
            _lastPath = null;
            return ElementSpot.Missing($"{matches.Count.ToString(CultureInfo.InvariantCulture)} visible elements match: "
                + string.Join("; ", matches.Take(4).Select(FullPath)));
        }

        var element = matches[0];
        var height = host.Screen.Height;
        var shown = OnScreen(element)!.Value;
        var centre = new Vector2(shown.X + shown.Width / 2, shown.Y + shown.Height / 2);

        var hit = UiSystem.For(host).Events.Raycast(centre).Element;
        if ((forClick || TakesPointer(element)) && (hit == null || !IsWithin(hit, element)))
        {
            _lastPath = null;
            return ElementSpot.Missing($"{FullPath(element)} is covered at its centre by {(hit == null ? "nothing that takes a click" : FullPath(hit))}");
        }

        // Still: the point to click has not moved for a few frames (a pulse around the centre does not move it).
        var point = ((int)MathF.Round(centre.X), (int)MathF.Round(height - centre.Y));
        var look = forClick ? default : ((int)MathF.Round(shown.Width), (int)MathF.Round(shown.Height), (int)MathF.Round(Alpha(element) * 100));
        _stillFrames = _lastPath == path && _lastPoint == point && _lastLook == look ? _stillFrames + 1 : 0;
        (_lastPath, _lastPoint, _lastLook) = (path, point, look);
        if (_stillFrames < StillFrames) return ElementSpot.Missing($"{FullPath(element)} is still moving");
        return ElementSpot.At(point.Item1, point.Item2);
    }

    /// <summary>The path of the element a click at view pixel (<paramref name="x"/>, <paramref name="y"/>) lands on, or null.</summary>
    public string? HitPath(int x, int y) =>
        UiSystem.For(host).Events.Raycast(new Vector2(x, host.Screen.Height - y)).Element is { } hit ? FullPath(hit) : null;

    // The part of the element on the screen (a tile half scrolled out is clicked where it shows), or null.
    private Rect? OnScreen(Element e)
    {
        var rect = e.Rect.WorldRect;
        float left = MathF.Max(rect.X, 0), bottom = MathF.Max(rect.Y, 0);
        float right = MathF.Min(rect.X + rect.Width, host.Screen.Width), top = MathF.Min(rect.Y + rect.Height, host.Screen.Height);
        return right - left < 1 || top - bottom < 1 ? null : new Rect(left, bottom, right - left, top - bottom);
    }

    private static void CollectNamed(Element e, string name, List<Element> into)
    {
        if (Named(e, name)) into.Add(e);
        foreach (var child in e.Children) CollectNamed(child, name, into);
    }

    // A made copy keeps its model's name: "Tile(Clone)" answers to "Tile".
    private static bool Named(Element e, string name) =>
        e.Name == name || (e.Name.Length == name.Length + 7 && e.Name.StartsWith(name, StringComparison.Ordinal) && e.Name.EndsWith("(Clone)", StringComparison.Ordinal));

    private static void Collect(Element e, string[] names, List<Element> into, ref int hidden)
    {
        if (e.IsDestroyed) return;
        if (Named(e, names[^1]) && HasAncestors(e, names))
        {
            if (e.ActiveInHierarchy && Alpha(e) > 0.01f) into.Add(e);
            else hidden++;
        }

        foreach (var child in e.Children) Collect(child, names, into, ref hidden);
    }

    // The names before the last, nearest first, each on an ancestor above the one before.
    private static bool HasAncestors(Element e, string[] names)
    {
        var at = e.Parent;
        for (var i = names.Length - 2; i >= 0; i--)
        {
            while (at != null && !Named(at, names[i])) at = at.Parent;
            if (at == null) return false;
            at = at.Parent;
        }

        return true;
    }

    private static float Alpha(Element? e)
    {
        var alpha = 1f;
        for (; e != null; e = e.Parent)
        {
            var stop = false;
            foreach (var c in e.Components)
            {
                if (c is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                alpha *= g.Alpha;
                stop |= g.IgnoreParentGroups;
            }

            if (stop) break;
        }

        return alpha;
    }

    // Whether some shown graphic of the element or below it catches the pointer.
    private static bool TakesPointer(Element e)
    {
        if (!e.ActiveInHierarchy) return false;
        foreach (var c in e.Components)
            if (c is Graphic { Enabled: true, RaycastTarget: true, IsDestroyed: false }) return true;
        foreach (var child in e.Children)
            if (TakesPointer(child)) return true;
        return false;
    }

    private static bool IsWithin(Element e, Element ancestor)
    {
        for (var at = e; at != null; at = at.Parent)
            if (ReferenceEquals(at, ancestor)) return true;
        return false;
    }

    private static string FullPath(Element e) => e.Parent == null ? e.Name : FullPath(e.Parent) + "/" + e.Name;
}
