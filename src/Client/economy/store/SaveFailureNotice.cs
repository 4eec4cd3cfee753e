using Engine;
using TexasHoldem.Managers;

namespace TexasHoldem.Store;

/// <summary>
/// Tells the player, once a run, that what he does is not being saved on this computer (a full disk, a file that is
/// not ours): a lasting save failure is otherwise only logged, and he would learn it when his progress is gone.
/// </summary>
public static class SaveFailureNotice
{
    public const string TXT_NOT_SAVED = "Your game could not be saved on this computer. Check that the disk has free space.";

    private static readonly HashSet<PreferenceStore> s_watched = new(ReferenceEqualityComparer.Instance);
    private static GameHost? s_toldHost;
    private static bool s_quiet;

    /// <summary>How many times the player was told, over the process (tests).</summary>
    internal static int Told { get; private set; }

    /// <summary>Watches a store's saves (once per store).</summary>
    public static void Watch(PreferenceStore? store)
    {
        if (store == null || store.FilePath == null)
        {
            return;
        }

        lock (s_watched)
        {
            if (!s_watched.Add(store))
            {
                return;
            }
        }

        store.SaveKeepsFailing += _ => Tell();
        if (store.SavesKeepFailing)
        {
            // Failing since before it was watched (from the start of the run).
            Tell();
        }
    }

    /// <summary>
    /// Runs a save whose failure the caller tells the player about in its own words: no second pop-up now, and a
    /// failure counts as told.
    /// </summary>
    public static bool SaveTellingItself(Func<bool> save)
    {
        s_quiet = true;
        bool saved;
        try
        {
            saved = save();
        }
        finally
        {
            s_quiet = false;
        }

        if (!saved)
        {
            s_toldHost = GameHost.Current;
        }

        return saved;
    }

    private static void Tell()
    {
        var host = GameHost.Current;
        if (s_quiet || host == null || ReferenceEquals(host, s_toldHost))
        {
            return;
        }

        var ui = UIManager.Instance;
        if (ui == null)
        {
            // No screen yet: said at the next lasting failure that finds one.
            return;
        }

        s_toldHost = host;
        Told++;
        ui.DisplayGeneralPopUp(TXT_NOT_SAVED);
    }
}
