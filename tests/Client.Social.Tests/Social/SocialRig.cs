using Client.Tests.Shell;
using StandInServer;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace Client.Tests.Social;

/// <summary>The real client in its lobby against its own stand-in server, with the social screens at hand.</summary>
internal sealed class SocialRig : IAsyncDisposable
{
    private SocialRig(ClientHarness client) => Client = client;

    public ClientHarness Client { get; }

    public StandInGameServer Server => Client.Server!;

    public string UserId => Client.Coordinator!.nakamaService.Session!.UserId;

    public static async Task<SocialRig> StartAsync(Action<StandInGameServer>? prepare = null)
    {
        var client = await ClientHarness.StartAsync(prepare: prepare);
        client.WaitForLobby();
        client.RunFrames(30);
        return new SocialRig(client);
    }

    public T Screen<T>(ScreenType type)
        where T : BaseScreen => (T)Client.UI.GetScreenByType(type)!;

    /// <summary>Steps frames until the task ends and returns its result.</summary>
    public T Await<T>(Task<T> task, string what = "task")
    {
        Client.RunUntil(() => task.IsCompleted, what: what);
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task, string what = "task")
    {
        Client.RunUntil(() => task.IsCompleted, what: what);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Starts the task on the main-thread context (see <see cref="ClientHarness.OnMain{T}"/>), then steps frames until it ends.</summary>
    public T Await<T>(Func<Task<T>> start, string what = "task") => Await(Client.OnMain(start), what);

    public void Await(Func<Task> start, string what = "task") => Await(Client.OnMain(start), what);

    /// <summary>Another player on the server.</summary>
    public string NewPlayer(string username, string displayName = "") => Server.Accounts.Create(null, username, displayName).Id;

    public ValueTask DisposeAsync() => Client.DisposeAsync();
}
