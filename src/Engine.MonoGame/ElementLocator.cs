using System.Globalization;
using System.Numerics;
using Engine.UI;

namespace Engine.MonoGame;

/// <summary>
/// Finds where an input script may click an element named by a path ("Lobby/Classic/Play": each name an element
/// below the one before, the last the element itself; "Bar/Check|Bar/Call": either). The element must be the only
/// visible match, lie at least partly on the screen, take the pointer at the centre of its part on the screen
/// (nothing else on top) and stand still since the frame before, so a click never lands on a screen still sliding
/// in or on the wrong one of two look-alikes.
/// </summary>
public sealed class ElementLocator(GameHost host)
{
    private string? _lastPath;
    private (int X, int Y) _lastPoint;

    /// <summary>The element's centre in view pixels (top-left origin), or why it cannot be clicked now.</summary>
    public ElementSpot Locate(string path)
    {
        var matches = new List<Element>();
        var hidden = 0;
        foreach (var alternative in path.Split('|'))
        {
            var names = alternative.Split('/');
            foreach (var scene in host.LoadedScenes)
                foreach (var root in scene.RootElements)
                    Collect(root, names, matches, ref hidden);
        }

        if (matches.Count == 0)
        {
            _lastPath = null;
            return ElementSpot.Missing(hidden > 0
                ? $"{hidden.ToString(CultureInfo.InvariantCulture)} such element(s), none visible"
                : "no element at that path");
        }

        if (matches.Count > 1)
        {
            _lastPath = null;
            return ElementSpot.Missing($"{matches.Count.ToString(CultureInfo.InvariantCulture)} visible elements match: "
                + string.Join("; ", matches.Take(4).Select(FullPath)));
        }

        var element = matches[0];
        var rect = element.Rect.WorldRect;
        var height = host.Screen.Height;
        // The part on the screen: a tile half scrolled out is clicked where it shows.
        float left = MathF.Max(rect.X, 0), bottom = MathF.Max(rect.Y, 0);
        float right = MathF.Min(rect.X + rect.Width, host.Screen.Width), top = MathF.Min(rect.Y + rect.Height, height);
        if (right - left < 1 || top - bottom < 1)
        {
            _lastPath = null;
            return ElementSpot.Missing($"{FullPath(element)} is off the screen at {rect}");
        }

        var centre = new Vector2((left + right) / 2, (bottom + top) / 2);

        var hit = UiSystem.For(host).Events.Raycast(centre).Element;
        if (hit == null || !(IsWithin(hit, element) || IsWithin(element, hit)))
        {
            _lastPath = null;
            return ElementSpot.Missing($"{FullPath(element)} is covered at its centre by {(hit == null ? "nothing that takes a click" : FullPath(hit))}");
        }

        // Still: the point to click is where it was a frame ago (a pulse around the centre does not move it).
        var point = ((int)MathF.Round(centre.X), (int)MathF.Round(height - centre.Y));
        var still = _lastPath == path && _lastPoint == point;
        (_lastPath, _lastPoint) = (path, point);
        if (!still) return ElementSpot.Missing($"{FullPath(element)} is still moving");
        return ElementSpot.At(point.Item1, point.Item2);
    }

    private static void Collect(Element e, string[] names, List<Element> into, ref int hidden)
    {
        if (e.IsDestroyed) return;
        if (e.Name == names[^1] && HasAncestors(e, names))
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
            while (at != null && at.Name != names[i]) at = at.Parent;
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

    private static bool IsWithin(Element e, Element ancestor)
    {
        for (var at = e; at != null; at = at.Parent)
            if (ReferenceEquals(at, ancestor)) return true;
        return false;
    }

    private static string FullPath(Element e) => e.Parent == null ? e.Name : FullPath(e.Parent) + "/" + e.Name;
}
