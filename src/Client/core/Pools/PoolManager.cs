/*
 * Lends copies of UI elements through static methods that forward to the scene's single instance,
 * and throws when there is none. A spawn finds or creates the template's pool, takes a copy,
 * places and shows it, and records which pool it came from. A release hides the copy, moves it
 * under root and uses that record to return it to the right pool, so callers pass the clone alone.
 */
using System.Numerics;
using Engine;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

/// <summary>
/// Reusable copies of list-row templates, one pool per template. Pools grow on demand and live with the scene.
/// </summary>
public class PoolManager : Singleton<PoolManager>
{
    public Element? root;

    private Dictionary<Element, ObjectPool<Element>> templateLookup = new();
    /// <summary>
    /// Holds only clones now lent out; releasing the same clone twice therefore ends in the
    /// warning, not in the pool.
    /// </summary>
    private Dictionary<Element, ObjectPool<Element>> instanceLookup = new();

    protected override void Awake()
    {
        templateLookup = new Dictionary<Element, ObjectPool<Element>>();
        instanceLookup = new Dictionary<Element, ObjectPool<Element>>();
    }

    public static void WarmPool(Element template, int size) => Manager.warmPool(template, size);

    public static Element SpawnObject(Element template) =>
        Manager.spawnObject(template, Vector3.Zero, Quaternion.Identity);

    public static Element SpawnObject(Element template, Vector3 position, Quaternion rotation) =>
        Manager.spawnObject(template, position, rotation);

    public static void ReleaseObject(Element clone) => Manager.releaseObject(clone);

    public static void PrintStatus() => Manager.printStatus();

    private static PoolManager Manager =>
        Instance ?? throw new InvalidOperationException("No PoolManager in the loaded scenes.");

    private void warmPool(Element template, int size)
    {
        if (templateLookup.ContainsKey(template))
        {
            throw new InvalidOperationException("Pool for prefab " + template.Name + " has already been created");
        }

        // The factory reads root whenever it makes a copy, so a root assigned after warming
        // affects only copies made later.
        var pool = new ObjectPool<Element>(() => InstantiateCopy(template), size);
        templateLookup[template] = pool;
    }

    private Element InstantiateCopy(Element template)
    {
        var copy = Element.Instantiate(template);
        if (root != null)
        {
            copy.SetParent(root, false);
        }

        return copy;
    }

    private Element spawnObject(Element template, Vector3 position, Quaternion rotation)
    {
        if (!templateLookup.ContainsKey(template))
        {
            // Creating the pool only when it is absent keeps this path clear of the duplicate-pool
            // exception in warmPool.
            warmPool(template, 1);
        }

        var pool = templateLookup[template];
        var clone = pool.GetItem();
        clone.Rect.Position = position;
        var parent = clone.Parent;
        // The requested angle is absolute, so the parent's rotation is taken off: 90 degrees under
        // a parent turned by 30 gives a local 60.
        clone.Rect.LocalRotation = ZDegrees(rotation) - (parent == null ? 0f : parent.Rect.Rotation);
        clone.SetActive(true);
        instanceLookup[clone] = pool;
        return clone;
    }

    private void releaseObject(Element clone)
    {
        // Hiding and reparenting come before the lookup, so they also happen to an element that no
        // pool knows.
        clone.SetActive(false);
        clone.SetParent(root, false);
        if (instanceLookup.TryGetValue(clone, out var pool))
        {
            pool.ReleaseItem(clone);
            instanceLookup.Remove(clone);
        }
        else
        {
            PlatformLog.Warning("No pool contains the object: " + clone.Name);
        }
    }

    private void printStatus()
    {
        foreach (var (template, pool) in templateLookup)
        {
            PlatformLog.Info(string.Format(
                "Object Pool for Prefab: {0} In Use: {1} Total {2}", template.Name, pool.CountUsedItems, pool.Count));
        }
    }

    // The canvas turns only about z.
    private static float ZDegrees(Quaternion q)
    {
        // For a pure z turn these two values are the sine and cosine of the angle. At 90 degrees W
        // and Z are about 0.7071, giving 1 and 0, and Atan2 returns 90; a turn of 270 comes back
        // as -90.
        var siny = 2f * ((q.W * q.Z) + (q.X * q.Y));
        var cosy = 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)));
        return MathF.Atan2(siny, cosy) * (180f / MathF.PI);
    }
}
