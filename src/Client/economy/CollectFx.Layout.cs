/*
 * Builds the effect's elements in code and fills the fields that the rest of the class plays with.
 * Create must set them before Initialize runs, because that reads the count and radius once and
 * copies the coin template into the chips parent. Ray, template and target are all left unseen
 * until a run starts.
 */
using System.Numerics;
using Engine;
using TexasHoldem.Data;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The effect spans the window without catching touches: the coins' parent and template at its centre, the light
// ray and the big target coin above them.
public partial class CollectFx
{
    private const float CoinSize = 64;
    private const float TargetSize = 120;
    private const float RaySize = 420;
    /// <summary>
    /// StartFx fires this one trigger on all three animators, so they share the list.
    /// </summary>
    private static readonly string[] Triggers = [Constants.TRIGGER_ENTER];

    /// <summary>One effect under <paramref name="parent"/> whose default target is <paramref name="headerChips"/>.</summary>
    public static CollectFx Create(Element parent, string name, Element headerChips, int spawnCount, float spawnRadius, float scale = 1f)
    {
        var root = UiKit.Stretch(name, parent);
        var fx = root.AddComponent<CollectFx>();
        TableLayoutKit.TriggerAnimator(root, "CollectFx", Triggers, "Idle");
        fx.spawnCount = spawnCount;
        fx.spawnRadius = spawnRadius;
        fx.headerChipsTarget = headerChips;

        // Scale multiplies the ray, coin and target sizes but not spawnRadius: at 0.5 the ray is
        // 210, a coin 32 and the target 60.
        var ray = UiKit.Box("LightRay", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RaySize, RaySize) * scale);
        fx.lightRay = UiKit.Image(ray, UiArt.Circle, UiTheme.GoldLight with { A = 0 });
        fx.lightRayAnimator = TableLayoutKit.TriggerAnimator(ray, "CollectFxRay", Triggers, "Idle");

        var chips = UiKit.Box("Chips", root, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fx.chipsParent = chips;
        fx.collectChipsAnimator = TableLayoutKit.TriggerAnimator(chips, "CollectFxChips", Triggers, "Idle");

        var template = UiKit.Box("FlyingCoin", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CoinSize, CoinSize) * scale);
        UiKit.Image(template, LobbyArt.Icon("Chip"), Color.White);
        template.AddComponent<FlyingChipFx>();
        // Initialize activates each copy it makes, while the template itself stays hidden.
        template.SetActive(false);
        fx.flyingCoinTemplate = template;

        var target = UiKit.Box("TargetCoin", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TargetSize, TargetSize) * scale);
        fx.flyingCoinTarget = target.Rect;
        fx.flyingCoinTargetImage = UiKit.Image(target, LobbyArt.Icon("Chip"), Color.White);
        // PunchTargetIcon shows these in list order, two frames each. The plain icon added last is
        // the one the target starts with, so a run ends on its first image.
        for (var i = 0; i < 6; i++)
        {
            fx.flyingCoinTargetLightImages.Add(LobbyArt.Chip(i));
        }

        fx.flyingCoinTargetLightImages.Add(LobbyArt.Icon("Chip"));
        target.SetActive(false);
        return fx;
    }
}
