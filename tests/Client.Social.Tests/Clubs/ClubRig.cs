using Client.Tests.Shell;
using StandInServer;
using StandInServer.World.MetagameCalls;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using M = Metagame;

namespace Client.Tests.Clubs;

/// <summary>The real client in its lobby against its own stand-in, with the club manager and screens at hand.</summary>
internal sealed class ClubRig : IAsyncDisposable
{
    private ClubRig(ClientHarness client) => Client = client;

    public ClientHarness Client { get; }

    public StandInGameServer Server => Client.Server!;

    public MetagameWorld World => MetagameWorld.Of(Server);

    public string UserId => Client.Coordinator!.nakamaService.Session!.UserId;

    public ClubManager Clubs => ClubManager.Instance!;

    public static async Task<ClubRig> StartAsync(Action<StandInGameServer>? prepare = null)
    {
        var client = await ClientHarness.StartAsync(prepare: prepare);
        client.WaitForLobby();
        // The lobby's own club fetch must be answered first, or its late answer acts on the club a test seeds.
        client.RunUntil(() => ClubManager.Instance is { LoadFetch.IsCompleted: true }, what: "the lobby's club fetch");
        client.RunFrames(30);
        return new ClubRig(client);
    }

    public T Screen<T>(ScreenType type)
        where T : BaseScreen => (T)Client.UI.GetScreenByType(type)!;

    /// <summary>
    /// Starts client work on the host's main-thread context (so its continuations run in the host's frames, as in
    /// the program) and steps frames until it ends.
    /// </summary>
    public T Await<T>(Func<Task<T>> start, string what = "task")
    {
        Task<T> task;
        using (Client.Host.EnterMainContext())
        {
            task = start();
        }

        Client.RunUntil(() => task.IsCompleted, what: what);
        return task.GetAwaiter().GetResult();
    }

    public void Await(Func<Task> start, string what = "task")
    {
        Task task;
        using (Client.Host.EnterMainContext())
        {
            task = start();
        }

        Client.RunUntil(() => task.IsCompleted, what: what);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs client code that starts background work, on the host's main-thread context.</summary>
    public void Do(Action action)
    {
        using (Client.Host.EnterMainContext())
        {
            action();
        }
    }

    public string NewPlayer(string username, string displayName = "") => Server.Accounts.Create(null, username, displayName).Id;

    /// <summary>A club led by a new player, with the given members (the signed-in player among them when asked).</summary>
    public M.Club SeedClub(string name, M.ClubStatus status = M.ClubStatus.Open, bool withMe = false, int others = 2, bool meAsAdmin = false, long trophies = 0)
    {
        var leader = NewPlayer(name.Replace(" ", "_").ToLowerInvariant() + "_lead", name + " Lead");
        var members = Enumerable.Range(0, others).Select(i => NewPlayer(name.Replace(" ", "_").ToLowerInvariant() + "_m" + i, name + " M" + i)).ToList();
        var admins = new List<string>();
        if (withMe && meAsAdmin)
        {
            admins.Add(UserId);
        }
        else if (withMe)
        {
            members.Add(UserId);
        }

        return World.SeedClub(leader, name, "About " + name, 1, "US", status, admins, members, [], trophies);
    }

    /// <summary>Refetches the club state and waits for it.</summary>
    public void Refresh() => Await(() => Clubs.SetMyClubAsync(null), "club refresh");

    /// <summary>The text of the pop-up on screen, if any.</summary>
    public string? PopUpText => Client.VisiblePopUp?.Element.GetComponentsInChildren<Engine.UI.Label>().Select(l => l.Text).FirstOrDefault(t => t.Length > 8);

    public void ClosePopUp()
    {
        if (Client.VisiblePopUp != null)
        {
            Do(Client.UI.HideTopScreen);
            Client.RunFrames(40);
        }
    }

    public ValueTask DisposeAsync() => Client.DisposeAsync();
}
