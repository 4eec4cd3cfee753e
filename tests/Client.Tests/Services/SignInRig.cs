using Client.Tests.Net;
using Engine;
using Nakama;
using Orbis.CrashLog;
using Orbis.Services;
using Orbis.User;

namespace Client.Tests.Services;

/// <summary>
/// A connected client against the stand-in, with a scripted sign-in provider under a Facebook and an Apple service
/// and the rig's crash recorder as the crash module every component reports to.
/// </summary>
internal sealed class SignInRig : IDisposable
{
    private readonly CrashLogModule _previousCrashLog;

    public SignInRig()
    {
        Link = LinkRig.StartConnected(out var response);
        Assert.Equal(AuthenticationResponse.NewAccountCreated, response);
        _previousCrashLog = CrashLogModule.Current;
        CrashLogModule.Current = Link.CrashLogModule;
        Facebook = new FacebookService(() => Link.Service, () => Link.DeviceVariables, FacebookProvider);
        Apple = new Element("AppleService").AddComponent<AppleService>();
        Apple.Nakama = () => Link.Service;
        Apple.DeviceInfo = () => Link.DeviceVariables;
        Apple.SignInProvider = AppleProvider;
    }

    public LinkRig Link { get; }

    public ScriptedSignInProvider FacebookProvider { get; } = new();

    public ScriptedSignInProvider AppleProvider { get; } = new();

    public FacebookService Facebook { get; }

    public AppleService Apple { get; }

    public StandInServer.Accounts.Account ServerAccount => Link.Server.Accounts.Get(Link.Service.Session!.UserId);

    /// <summary>Connects and waits for the callback; fails when it is called other than once.</summary>
    public (PlatformResponse Response, ISession? Session) Connect(IUser provider)
    {
        var results = new List<(PlatformResponse, ISession?)>();
        Link.OnMain(() => provider.ConnectProvider((r, s) => results.Add((r, s))));
        Link.PumpUntil(() => results.Count > 0);
        Link.Host.Step();
        Link.Host.Step();
        return Assert.Single(results);
    }

    public bool? SignedIn(IUser provider)
    {
        bool? answer = null;
        Link.OnMain(() => provider.IsSignedIn(v => answer = v));
        Link.Host.Step();
        return answer;
    }

    /// <summary>Asks whether signed in and steps frames until the answer arrives.</summary>
    public bool SignedInPumped(IUser provider)
    {
        bool? answer = null;
        Link.OnMain(() => provider.IsSignedIn(v => answer = v));
        Link.PumpUntil(() => answer != null);
        return answer!.Value;
    }

    /// <summary>Every log and crash line of the run: none may carry a credential.</summary>
    public IEnumerable<string> AllLines =>
        Link.Log.Infos.Concat(Link.Log.Warnings).Concat(Link.Log.Errors).Concat(Link.Crash.Lines);

    public void Dispose()
    {
        CrashLogModule.Current = _previousCrashLog;
        Link.Dispose();
    }
}
