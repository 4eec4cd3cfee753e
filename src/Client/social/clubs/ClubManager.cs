using Core;
using Engine;
using Engine.Graphics;
using Nakama;
using Orbis.Services;
using TexasHoldem.Interfaces;
using TexasHoldem.UI.Widgets;
using TexasHoldem.UI;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

/// <summary>
/// The lobby scene's one holder of the player's club: the club, the club list of the last fetch, the members and
/// the player's own member record, the joined chat channel; member administration through the game server's group
/// interface, the club art and the country table every club view uses, and the pop-ups of refused creations,
/// updates and invitations. Screens read the state here and change it only through these operations.
/// </summary>
public partial class ClubManager : Singleton<ClubManager>, IBindable, IInitializable
{
    public const string CountriesAsset = "ContryCodes/countries";
    public const int CountryTableCapacity = 197;

    // The packaged list, read once per process, so views built before the manager wakes already name countries.
    private static readonly Lazy<CountryCodes> PackagedCountries = new(() => CountryCodes.Parse(ReadPackagedCountries()));

    /// <summary>Two-letter code to display name, in the country list's order.</summary>
    public Dictionary<string, string> countryCodeNamePair = PackagedCountries.Value.ToTable(CountryTableCapacity);

    public CountryCodes Countries = PackagedCountries.Value;

    private readonly SubscriptionBag _bag = new();

    public Metagame.Club? MyClub { get; set; }

    public List<Metagame.Club>? MyClubs { get; private set; }

    public Metagame.ClubMember? MyClubUser { get; private set; }

    /// <summary>The members as last fetched (pending requests included); none while unknown.</summary>
    public List<Metagame.ClubMember>? MyClubMembers { get; private set; }

    public IChannel? ChatChannel { get; set; }

    public bool IsInitialized { get; private set; }

    public bool IsBinded { get; private set; }

    /// <summary>True when the club, its members and the own record are known and the own role is above member.</summary>
    public bool IsAdmin =>
        MyClub != null && MyClubMembers != null && MyClubUser != null && MyClubUser.State < Metagame.ClubMemberState.Member;

    /// <summary>The members, never none: an unknown list reads as empty.</summary>
    public IReadOnlyList<Metagame.ClubMember> KnownMembers => MyClubMembers ?? (IReadOnlyList<Metagame.ClubMember>)Array.Empty<Metagame.ClubMember>();

    /// <summary>How many entries are members (pending join requests left out); 0 while the list is unknown.</summary>
    public int MemberCount => KnownMembers.Count(m => m.State < Metagame.ClubMemberState.JoinRequest);

    /// <summary>The modules this manager talks to; the running coordinator's unless a test sets them.</summary>
    public Func<MetagameModule?> MetagameSource { get; set; } = () => GameCoordinator.Instance?.metagameModule;

    public Func<MatchModule?> MatchSource { get; set; } = () => GameCoordinator.Instance?.matchModule;

    public Func<NakamaService?> NakamaSource { get; set; } = () => GameCoordinator.Instance?.nakamaService;

    /// <summary>The game-server account's user id; empty when not signed in.</summary>
    public string OwnUserId =>
        NakamaSource()?.Account?.User?.Id ?? NakamaSource()?.Session?.UserId ?? string.Empty;

    protected override void Awake()
    {
        LoadCountries();
    }

    public void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        if (MatchSource() is { } match)
        {
            _bag.On(() => match.OnGotAcceptedIntoAClub += OnGotAcceptedIntoAClub, () => match.OnGotAcceptedIntoAClub -= OnGotAcceptedIntoAClub);
        }

        _bag.On(() => ref EventManager.OnCreateClubFailed, OnCreateClubFailHandler);
        _bag.On(() => ref EventManager.OnAcceptAnInvitationFailed, OnAcceptInviteFailHandler);
        if (NakamaSource() is { } nakama)
        {
            _bag.On(() => nakama.OnConnectionSuccess += OnSocketConnected, () => nakama.OnConnectionSuccess -= OnSocketConnected);
            _bag.On(() => nakama.OnDisconnected += OnSocketDisconnected, () => nakama.OnDisconnected -= OnSocketDisconnected);
        }

        IsBinded = true;
    }

    public void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        _bag.Dispose();
        IsBinded = false;
    }

    /// <summary>The club fetch of the last lobby load; done once it has been answered and applied.</summary>
    public Task LoadFetch { get; private set; } = Task.CompletedTask;

    /// <summary>At every lobby load: the club is fetched again.</summary>
    public void Initialize()
    {
        LoadFetch = SetMyClubAsync(null);
        LoadFetch.Forget();
    }

    /// <summary>Makes the given club current, or refetches the player's clubs; returns at once.</summary>
    public void SetMyClub(Metagame.Club? club) => SetMyClubAsync(club).Forget();

    /// <summary>The awaitable body of <see cref="SetMyClub"/>.</summary>
    public async Task SetMyClubAsync(Metagame.Club? club)
    {
        if (club != null)
        {
            MyClub = club;
        }
        else
        {
            var clubs = MetagameSource() is { } metagame ? await metagame.GetMyClub() : null;
            if (clubs != null)
            {
                MyClubs = clubs;
                MyClub = clubs.FirstOrDefault(c => c.State < Metagame.ClubMemberState.JoinRequest);
            }
        }

        if (MyClub == null)
        {
            ClearClubFields();
            return;
        }

        if (await GetMyClubMembers() == null)
        {
            return;
        }

        await JoinChat();
        if (MyClub != null)
        {
            EventManager.OnMyClubFetched(MyClub);
        }
    }

    /// <summary>Fetches the current club's members; none (and the list unknown) when the fetch failed.</summary>
    public async Task<List<Metagame.ClubMember>?> GetMyClubMembers()
    {
        var club = MyClub;
        if (club == null || MetagameSource() is not { } metagame)
        {
            return null;
        }

        var members = await metagame.ListClubMembersRequest(club.Id);
        MyClubMembers = members;
        if (members != null)
        {
            var own = OwnUserId;
            MyClubUser = members.FirstOrDefault(m => m.UserId == own);
        }

        return members;
    }

    /// <summary>Joins the current club's chat channel; none when the join failed.</summary>
    public async Task JoinChat()
    {
        var club = MyClub;
        if (club == null || MatchSource() is not { } match)
        {
            return;
        }

        ChatChannel = await match.JoinChat(club.Id);
    }

    public void ClearClubFields()
    {
        MyClub = null;
        MyClubs = null;
        MyClubUser = null;
        MyClubMembers = null;
        EventManager.OnLeftMyClub();
        if (UIManager.Instance is { } ui && ui.currentScreen is ScreenType.MyClub or ScreenType.ClubOnBoarding)
        {
            ui.ShowScreen(ScreenType.MainMenu, true, false);
        }
    }

    public Sprite GetClubBadgeByID(int index) => ClubArt.Badge(index);

    public void OnSocketConnected()
    {
        if (MyClub != null)
        {
            JoinChat().Forget();
        }
    }

    public void OnSocketDisconnected()
    {
        ChatChannel = null;
    }

    private void OnGotAcceptedIntoAClub(Metagame.Club? club) => SetMyClub(club);

    public void OnCreateClubFailHandler(ApiResponseException error)
    {
        UIManager.Instance?.DisplayGeneralPopUp(CreateFailureText(error.GrpcStatusCode, MyClub != null));
    }

    public void OnAcceptInviteFailHandler(ApiResponseException error)
    {
        if (AcceptFailureText(error.GrpcStatusCode) is { } text)
        {
            UIManager.Instance?.DisplayGeneralPopUp(text);
        }
    }

    /// <summary>The pop-up of a refused creation or update by gRPC status.</summary>
    public static string CreateFailureText(int grpcStatus, bool hasClub) => grpcStatus switch
    {
        7 when hasClub => "You don't have permission to preform this operation",
        7 => "You don't have enough chips to create a club!",
        6 => "Club name already exists",
        3 => "The club name can't be empty",
        _ => "Sorry, something went wrong",
    };

    /// <summary>The pop-up of a refused join by gRPC status; none for any status but 3.</summary>
    public static string? AcceptFailureText(int grpcStatus) => grpcStatus == 3 ? "Sorry, The Invitation has expired" : null;

    private void LoadCountries()
    {
        string? json = null;
        try
        {
            json = Host.Assets.Load<TextAsset>(CountriesAsset)?.Text;
        }
        catch (Exception e)
        {
            Debugger.LogWarning("The country list could not be read: " + e.Message, DebugType.Clubs);
        }

        if (json == null)
        {
            return;
        }

        Countries = CountryCodes.Parse(json);
        countryCodeNamePair = Countries.ToTable(CountryTableCapacity);
    }

    private static string? ReadPackagedCountries()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", CountriesAsset + ".json");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>The display name of a country code; empty for a code the table does not hold.</summary>
    public string CountryName(string? code) =>
        code != null && countryCodeNamePair.TryGetValue(code, out var name) ? name : string.Empty;
}
