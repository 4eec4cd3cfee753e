using Nakama;
using TexasHoldem.Utils;

/// <summary>The cached profile, wallet and server-wide settings, and the per-mode stake tables.</summary>
public partial class MetagameModule
{
    // Position of a stake (in the server's order) -> its big blind. Filled once per mode and then kept,
    // so the lobby's sliders keep their steps for the whole run.
    private readonly Dictionary<int, long> _classicModeStakes = new();
    private readonly Dictionary<int, long> _rapidModeStakes = new();
    private readonly Dictionary<int, long> _dominationModeStakes = new();
    private readonly Dictionary<int, long> _privateModeStakes = new();

    public event Action<Metagame.Profile>? OnPlayerProfileFetched;
    public event Action? OnPlayerProfileFetchFailed;
    public event Action<Metagame.GlobalInfo>? OnGlobalInfoFetched;
    public event Action? OnGlobalInfoFetchFailed;
    public event Action<Metagame.Wallet>? OnPlayerWalletFetched;

    public async Task<bool> GetPlayerProfile()
    {
        try
        {
            var profile = await CallHttpsAsync<Metagame.Profile>(IdText(Metagame.RpcId.GetProfile), null);
            playerProfile = profile;
            if (OnPlayerProfileFetched != null)
                OnPlayerProfileFetched(profile);
            return true;
        }
        catch (Exception e)
        {
            LogFailure(FailureSinks.EC, "An error has occurred while retrieving player profile: " + e);
            if (OnPlayerProfileFetchFailed != null)
                OnPlayerProfileFetchFailed();
            return false;
        }
    }

    /// <summary>The profile of another account (the one that owns a social identity); nothing is cached.</summary>
    public async Task<Metagame.Profile?> GetPlayerProfile(ISession session)
    {
        try
        {
            return Parse<Metagame.Profile>(await CallHttpsAsync(session, IdText(Metagame.RpcId.GetProfile), null));
        }
        catch (Exception e)
        {
            LogFailure(FailureSinks.WC,
                "An error has occurred while retrieving player profile with session: " + session?.UserId
                + " , error: " + e);
            return null;
        }
    }

    /// <summary>Reads the account's wallet; a failure is logged and then reaches the caller.</summary>
    public async Task<Metagame.Wallet> GetPlayerWallet()
    {
        try
        {
            var text = await Service.GetPlayerWalletAsync();
            if (text == null)
                throw new InvalidDataException("No wallet text came back from the account fetch.");
            var wallet = Parse<Metagame.Wallet>(text);
            playerWallet = wallet;
            if (OnPlayerWalletFetched != null)
                OnPlayerWalletFetched(wallet);
            return wallet;
        }
        catch (Exception e)
        {
            Debugger.LogError("An error has occurred while retrieving player wallet: " + e, DebugType.MainFlow, true);
            throw;
        }
    }

    public async Task<bool> GetGlobalInfo()
    {
        try
        {
            var info = Parse<Metagame.GlobalInfo>(await CallHttpsAsync(IdText(Metagame.RpcId.GlobalInfo), null));
            globalInfo = info;
            FillStakeTables(info);
            if (OnGlobalInfoFetched != null)
                OnGlobalInfoFetched(info);
            return true;
        }
        catch (Exception e)
        {
            LogFailure(FailureSinks.WC, "An error has occurred while retrieving global info: " + e);
            if (OnGlobalInfoFetchFailed != null)
                OnGlobalInfoFetchFailed();
            return false;
        }
    }

    private void FillStakeTables(Metagame.GlobalInfo info)
    {
        int classic = 0, rapid = 0, domination = 0, privateClassic = 0;
        foreach (var settings in info.TableSettings)
        {
            switch (settings.Mode)
            {
                case Api.TableMode.Classic:
                    AddStakes(_classicModeStakes, settings, ref classic);
                    break;
                case Api.TableMode.Rapid:
                    AddStakes(_rapidModeStakes, settings, ref rapid);
                    break;
                case Api.TableMode.Domination:
                    AddStakes(_dominationModeStakes, settings, ref domination);
                    break;
                case Api.TableMode.PrivateClassic:
                    AddStakes(_privateModeStakes, settings, ref privateClassic);
                    break;
            }
        }
    }

    // A position the table already holds is kept: the first fetch that carried the mode's stakes wins.
    private static void AddStakes(Dictionary<int, long> table, Metagame.TableSettings settings, ref int position)
    {
        foreach (var stake in settings.Stakes)
        {
            if (table.ContainsKey(position))
                continue;
            table.Add(position, stake.Key);
            position++;
        }
    }

    /// <summary>The live stake table of a mode; modes without one of their own use Classic's.</summary>
    public Dictionary<int, long> GetActiveGameModeStakes(Api.TableMode activeMode) => activeMode switch
    {
        Api.TableMode.Rapid => _rapidModeStakes,
        Api.TableMode.Domination => _dominationModeStakes,
        Api.TableMode.PrivateClassic => _privateModeStakes,
        _ => _classicModeStakes,
    };

    /// <summary>
    /// The buy-in range of a stake, from the current global info. False when the mode's stake table does
    /// not hold that big blind, or the current settings do not list it: the stake tables keep the first
    /// fetch's steps while the global info follows every fetch, so the two can disagree.
    /// </summary>
    public bool TryGetStakeBuyIn(Api.TableMode mode, long bigBlind, out Api.BuyIn buyIn)
    {
        buyIn = null!;
        if (!GetActiveGameModeStakes(mode).ContainsValue(bigBlind))
            return false;
        var settings = globalInfo?.TableSettings.FirstOrDefault(s => s.Mode == mode);
        if (settings == null || !settings.Stakes.TryGetValue(bigBlind, out var found) || found == null)
            return false;
        buyIn = found;
        return true;
    }

    /// <summary>A stake is playable when the chips reach its minimum buy-in; an unlisted stake never is.</summary>
    public bool IsStakePlayable(Api.TableMode mode, long bigBlind, long chips) =>
        TryGetStakeBuyIn(mode, bigBlind, out var buyIn) && chips >= buyIn.Min;
}
