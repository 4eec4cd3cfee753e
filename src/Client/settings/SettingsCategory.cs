using System.Text.RegularExpressions;
using Engine;
using Engine.UI;
using TexasHoldem.Interfaces;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// The help section of the settings screen: a column of expandable topics kept to one open at a time (the topics
/// below an open one move aside), and the privacy-policy, terms-of-service and contact links.
/// </summary>
public partial class SettingsCategory : BoundView, IInitializable
{
    public const string FeedbackSubject = "RapidPokerFeedback";

    private static readonly Regex MailAddress = new(@"^[^@\s?&#/:]+@[^@\s?&#/:]+\.[^@\s?&#/:]+$", RegexOptions.CultureInvariant);

    /// <summary>Top to bottom.</summary>
    public List<Accordion> accordions = new();

    public Button? privacyPolicyButton;
    public Button? termsOfServiceButton;
    public Button? contactUs;

    public SettingsLinks links = SettingsLinks.Default;

    public bool IsInitialized { get; private set; }

    protected override void Awake() => Initialize();

    protected override void Start() => Bind();

    protected override void OnDestroy() => Unbind();

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        for (int i = 0; i < accordions.Count; i++)
        {
            accordions[i].position = i;
            accordions[i].AccordionUnder = i + 1 < accordions.Count ? accordions[i + 1] : null;
            accordions[i].isLast = i == accordions.Count - 1;
        }

        IsInitialized = true;
    }

    protected override void OnBind(SubscriptionBag bag)
    {
        foreach (var accordion in accordions)
        {
            bag.On(() => accordion.OnAccordionValueChanged += OnAccordionStateChanged, () => accordion.OnAccordionValueChanged -= OnAccordionStateChanged);
        }

        bag.On(privacyPolicyButton?.OnClick, () => OpenWebPage(links.PrivacyPolicyUrl));
        bag.On(termsOfServiceButton?.OnClick, () => OpenWebPage(links.TermsOfServiceUrl));
        bag.On(contactUs?.OnClick, OpenContactMail);
    }

    /// <summary>Removes the topic subscriptions; the button listeners stay.</summary>
    public void OnAccordionStateChanged(bool open, string accordionTitle, int position, bool isLast)
    {
        if (!open)
        {
            for (int i = position; i < accordions.Count; i++)
            {
                accordions[i].ReturnAccordionUnderToInitialPosition();
            }

            return;
        }

        for (int i = 0; i < position && i < accordions.Count; i++)
        {
            if (accordions[i].IsOpen)
            {
                accordions[i].Close(true);
            }
        }

        // The list's layout moves the topics below an opened one down; they keep their place across, so no
        // sideways offset is applied to them (it would only push their questions out of line).
        for (int j = position + 1; j < accordions.Count; j++)
        {
            if (accordions[j].IsOpen)
            {
                accordions[j].Close(true);
            }
        }
    }

    public void CloseAllAccordions()
    {
        foreach (var accordion in accordions)
        {
            if (accordion.IsOpen)
            {
                accordion.Close(true);
            }
        }
    }

    /// <summary>The contact link: a mail to the configured support address with the feedback subject.</summary>
    public static string? ContactMailLink(string supportAddress) =>
        MailAddress.IsMatch(supportAddress) ? "mailto:" + supportAddress + "?subject=" + FeedbackSubject : null;

    private void OpenWebPage(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debugger.LogWarning("A configured page is not a web address; nothing was opened.", DebugType.MainFlow);
            return;
        }

        TexasHoldem.Managers.AddressOpener.Open(Host.Device, uri.AbsoluteUri);
    }

    private void OpenContactMail()
    {
        if (ContactMailLink(links.SupportMailAddress) is not { } link)
        {
            Debugger.LogWarning("The configured support address is not a mail address; nothing was opened.", DebugType.MainFlow);
            return;
        }

        TexasHoldem.Managers.AddressOpener.Open(Host.Device, link);
    }
}
