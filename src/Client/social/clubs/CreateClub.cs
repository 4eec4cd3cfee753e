/*
 * Holds the club form's input and sends it to the server as either a new club or an edit of the
 * current one. Start binds the buttons and club events, then builds the flag grid. Fetch and leave
 * events refill or reset the fields, and Submit later reads the values back from the widgets,
 * badgeID and _status. The chosen country has no field of its own: SelectedCountryCode derives it
 * from the flag sprite, so sprite and country name must change together. Submit picks create or
 * update from the screen in front.
 */
using Core;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// The club form: name, description, badge, access type and country. On the club-onboarding screen it creates a
/// club; anywhere else (the club screen's edit panel) it updates the current club, whose access type it cannot
/// change. It is refilled from the club at every club fetch and reset when the club is left.
/// </summary>
public partial class CreateClub : BoundView
{
    public const string DefaultCountry = "US";
    public const long CreationChipsReported = 10000;

    public ClubOnBoardingScreen? clubScreen;
    public Button backButton = null!;
    public InputField clubName = null!;
    public InputField clubDescription = null!;
    public Button badgeButton = null!;
    public Image badgeImage = null!;
    public Image badgeBackground = null!;
    /// <summary>
    /// Zero-based badge index, sent to the server as text; SetBadge writes it together with the
    /// image and background so the three agree.
    /// </summary>
    public int badgeID;
    public Button accessTypeButton = null!;
    public Label accessTypeLabel = null!;
    public Image lockImage = null!;
    /// <summary>
    /// Sent with a create request only, as the update call takes no access type.
    /// </summary>
    public Metagame.ClubStatus _status = Metagame.ClubStatus.Open;
    public Element flagsContainer = null!;
    public Element flagsArea = null!;
    public Label selectedCountryName = null!;
    public Image selectedCountryFlag = null!;
    public Button createButton = null!;

    /// <summary>
    /// True from just before the request until the finally block, so a second tap cannot send the
    /// form twice.
    /// </summary>
    private bool _submitting;
    private bool _flagsBuilt;

    /// <summary>The screen in front; the form creates on the onboarding screen and updates elsewhere.</summary>
    public Func<ScreenType> CurrentScreen { get; set; } = () => UIManager.Instance?.currentScreen ?? ScreenType.Splash;

    /// <summary>The country code the chosen flag stands for.</summary>
    public string SelectedCountryCode => ClubArt.CodeOfFlag(selectedCountryFlag.Sprite);

    protected override void Start()
    {
        Bind();
        BuildFlags();
    }

    protected override void OnDestroy() => Unbind();

    protected override void OnBind(SubscriptionBag bag)
    {
        // The ref lambdas give the bag the event's own storage, not a copy of the delegate it held
        // at bind time.
        bag.On(() => ref EventManager.OnMyClubFetched, SetMyclubDefaultValues);
        bag.On(() => ref EventManager.OnLeftMyClub, ClearDefaultValues);
        bag.On(backButton.OnClick, OnBackButtonClicked);
        bag.On(badgeButton.OnClick, OnBadgeButtonClicked);
        bag.On(accessTypeButton.OnClick, OnAccessTypeClicked);
        bag.On(createButton.OnClick, OnCreateButtonClicked);
    }

    /// <summary>One flag button per listed country, then "US" chosen.</summary>
    public void BuildFlags()
    {
        // BuildFlags can run again to refresh the country name; the guard keeps it from adding a
        // second grid.
        if (!_flagsBuilt)
        {
            _flagsBuilt = true;
            flagsContainer = ClubLayout.FlagGrid(flagsArea, ClubManager.Instance, OnFlagButtonClicked, FlagColumns);
        }

        // The name needs the country table, which may not have been there when the form was built.
        SetCountry(SelectedCountryCode.Length == 0 ? DefaultCountry : SelectedCountryCode);
    }

    public void SetMyclubDefaultValues(Metagame.Club club)
    {
        clubName.Text = club.Name;
        clubDescription.Text = club.Description;
        SetBadge(ClubArt.BadgeIndex(club.Badge));
        // A status without a text leaves the label as it was.
        if (ClubArt.StatusText(club.Status) is { } text)
        {
            accessTypeLabel.Text = text;
        }

        SetCountry(club.Nation);
    }

    public void ClearDefaultValues()
    {
        clubName.Text = string.Empty;
        clubDescription.Text = string.Empty;
        SetBadge(0);
        _status = Metagame.ClubStatus.Open;
        accessTypeLabel.Text = "Open";
        lockImage.Sprite = ClubArt.unlocked;
        SetCountry(DefaultCountry);
    }

    /// <summary>
    /// Setting the sprite is what selects the country for Submit; the name label is display only
    /// and goes blank without a ClubManager.
    /// </summary>
    public void OnFlagButtonClicked(Image flag)
    {
        selectedCountryFlag.Sprite = flag.Sprite;
        selectedCountryName.Text = ClubManager.Instance?.CountryName(ClubArt.CodeOfFlag(flag.Sprite)) ?? string.Empty;
    }

    /// <summary>
    /// Steps to the next badge and wraps: with 10 badges, index 8 gives 9, and 9 gives 0 because 9
    /// + 1 reaches the count.
    /// </summary>
    public void OnBadgeButtonClicked() => SetBadge(badgeID + 1 >= ClubArt.BadgeCount ? 0 : badgeID + 1);

    /// <summary>Cycles Open, Invite Only, Closed; an existing club's access type stays as it is.</summary>
    public void OnAccessTypeClicked()
    {
        if (CurrentScreen() == ScreenType.MyClub)
        {
            return;
        }

        // From Open, three taps give InviteOnly, Closed and Open again; any value not listed also
        // goes to Open.
        _status = _status switch
        {
            Metagame.ClubStatus.Open => Metagame.ClubStatus.InviteOnly,
            Metagame.ClubStatus.InviteOnly => Metagame.ClubStatus.Closed,
            _ => Metagame.ClubStatus.Open,
        };
        accessTypeLabel.Text = ClubArt.StatusText(_status)!;
        lockImage.Sprite = ClubArt.Lock(_status);
    }

    public void OnBackButtonClicked()
    {
        // The edit panel returns to the club screen; onboarding instead hides the form and shows
        // its own holder from the hide call's callback.
        if (CurrentScreen() != ScreenType.ClubOnBoarding)
        {
            UIManager.Instance?.ShowScreen(ScreenType.MyClub, true, false);
            return;
        }

        clubScreen?.HideCreateClubHolder(() => clubScreen.ShowClubOnBoardingHolder());
    }

    public void OnCreateButtonClicked() => Submit().Forget();

    /// <summary>Creates or updates; taps while a request runs are ignored.</summary>
    public async Task Submit()
    {
        // Without a manager or a metagame source nothing is sent and the flag stays untouched.
        if (_submitting || ClubManager.Instance is not { } clubs || clubs.MetagameSource() is not { } metagame)
        {
            return;
        }

        _submitting = true;
        try
        {
            var badge = badgeID.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (CurrentScreen() == ScreenType.ClubOnBoarding)
            {
                var club = await metagame.CreateClubRequest(clubName.Text, clubDescription.Text, badge, SelectedCountryCode, _status);
                // No club came back: the form keeps its input, and the finally block lets the user
                // submit again.
                if (club == null)
                {
                    return;
                }

                // Set before the screen changes, so the main menu opens with the new club already
                // in place.
                clubs.SetMyClub(club);
                // Not awaited, so the menu does not wait for the wallet; RefetchWallet catches its
                // own failures.
                RefetchWallet(metagame).Forget();
                var ui = UIManager.Instance;
                ui?.ShowScreen(ScreenType.MainMenu, true, false);
                GameCoordinator.Instance?.analyticsModule?.LogOnClubCreated(new Dictionary<string, object?>
                {
                    ["ID"] = club.Id,
                    ["TYPE"] = club.Status switch
                    {
                        Metagame.ClubStatus.InviteOnly => "InviteOnly",
                        Metagame.ClubStatus.Closed => "Closed",
                        _ => "Open",
                    },
                    ["LOCATION"] = club.Nation,
                    ["Badge_ID"] = club.Badge,
                    ["chips"] = CreationChipsReported,
                });
                ui?.DisplayGeneralPopUp("Your Club has been created succesfully!");
            }
            else if (clubs.MyClub is { } current)
            {
                // A false result changes nothing: the held club stays and no pop-up shows.
                if (await metagame.UpdateClubRequest(current.Id, clubName.Text, clubDescription.Text, badge, SelectedCountryCode))
                {
                    // The held club predates the edit, so it is dropped rather than patched with
                    // the form's values.
                    clubs.SetMyClub(null);
                    UIManager.Instance?.DisplayGeneralPopUp("Your Club has been updated succesfully!");
                }
            }
        }
        catch (Exception e)
        {
            // A failure that is not the server's refusal ends the submit without a pop-up.
            Debugger.LogError("The club form could not be sent: " + e.Message, DebugType.Clubs, false);
        }
        finally
        {
            _submitting = false;
        }
    }

    private static async Task RefetchWallet(MetagameModule metagame)
    {
        try
        {
            await metagame.GetPlayerWallet();
        }
        catch (Exception e)
        {
            Debugger.LogError(e.Message, DebugType.Clubs, false);
        }
    }

    /// <summary>
    /// The sprite goes in before SetNativeSize, which sizes the image from it.
    /// </summary>
    private void SetBadge(int index)
    {
        badgeID = index;
        badgeImage.Sprite = ClubArt.Badge(index);
        badgeImage.SetNativeSize();
        badgeBackground.Color = ClubArt.BadgeBackground(index);
    }

    private void SetCountry(string? code)
    {
        var clubs = ClubManager.Instance;
        selectedCountryFlag.Sprite = ClubArt.Flag(code, clubs?.countryCodeNamePair);
        selectedCountryName.Text = clubs?.CountryName(code) ?? string.Empty;
    }
}
