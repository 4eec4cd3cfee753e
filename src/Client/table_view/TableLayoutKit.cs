/*
 * Builds the elements that table layouts are made of, on top of UiKit, and the animators that go
 * with them. Box centres an element's anchor, and the named Picture overload builds on it, taking
 * its sprite from TableArt. TriggerAnimator keeps a static cache of controllers by key, so
 * elements built with the same key share one state graph while each gets its own Animator.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>Builders shared by the table's layouts: boxes, pictures, texts, trigger animators and clips.</summary>
internal static class TableLayoutKit
{
    private static readonly Dictionary<string, AnimatorController> Controllers = new(StringComparer.Ordinal);

    public static Element Box(string name, Element parent, Vector2 position, Vector2 size) =>
        UiKit.Box(name, parent, new Vector2(0.5f, 0.5f), position, size);

    public static Image Picture(string name, Element parent, string sprite, Vector2 position, Vector2 size, Color? color = null)
    {
        var element = Box(name, parent, position, size);
        return UiKit.Image(element, TableArt.Sprite(sprite), color ?? Color.White);
    }

    public static Image Picture(Element element, Sprite? sprite, Color? color = null) =>
        UiKit.Image(element, sprite, color ?? Color.White);

    public static Label Text(string name, Element parent, string text, float size, Color color, Vector2 position, Vector2 box, bool bold = false)
    {
        // Text stays on one line and shrinks to fit its box: size 30 may drop to 15, while size 16
        // stops at 10 because of the floor.
        var label = UiKit.Label(name, parent, text, size, color, TextAnchor.MiddleCenter, box, position, bold: bold);
        label.RichText = false;
        label.Wrap = false;
        label.EnableAutoSizing = true;
        label.FontSizeMax = size;
        label.FontSizeMin = Math.Max(10, size * 0.5f);
        return label;
    }

    public static CanvasGroup Group(Element element, float alpha = 1)
    {
        // Reuses a group already on the element, so a repeated call only changes its alpha.
        var group = element.GetComponent<CanvasGroup>() ?? element.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        return group;
    }

    /// <summary>
    /// An animator that records the named triggers: every trigger leads to a state of its own name (from any
    /// state), so the seat's own state machines follow the same vocabulary as the drawn animations.
    /// </summary>
    public static Animator TriggerAnimator(Element element, string key, IReadOnlyList<string> triggers, string defaultState,
        Action<AnimatorController>? extend = null)
    {
        AnimatorController? controller;
        lock (Controllers)
        {
            // Triggers, defaultState and extend count only on the first call for a key; later
            // calls get the cached controller whatever they pass, so a different graph needs a
            // different key.
            if (!Controllers.TryGetValue(key, out controller))
            {
                controller = new AnimatorController(key);
                foreach (var trigger in triggers)
                {
                    controller.AddTrigger(trigger);
                }

                controller.AddState(defaultState);
                foreach (var trigger in triggers)
                {
                    // A trigger named like the default state, or listed twice, reuses the existing
                    // state instead of adding a second of that name.
                    var state = controller.BaseLayer.FindState(trigger) ?? controller.AddState(trigger);
                    var transition = controller.AddAnyStateTransition(state).WhenTrigger(trigger);
                    // Lets a trigger fired again restart its own state.
                    transition.CanTransitionToSelf = true;
                }

                // Runs after the states exist, so it can look them up, and before caching, so a
                // controller whose extension throws is not kept.
                extend?.Invoke(controller);
                Controllers[key] = controller;
            }
        }

        var animator = element.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    public static AnimationClip Clip(string name, WrapMode wrap = WrapMode.Once) => new(name, wrap);

    /// <summary>
    /// Scales x and y only; z stays 1, as the art is flat.
    /// </summary>
    public static Vector3 S(float s) => new(s, s, 1);

    public static Vector3 S(float x, float y) => new(x, y, 1);
}
