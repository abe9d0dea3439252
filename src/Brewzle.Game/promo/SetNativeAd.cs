using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// A promotion slot: hidden until the kit has a promotion of another of the maker's games cached, then it shows the
/// game's picture and name, reports the showing and records an impression. Tapped, it opens the game's store page
/// through the attribution service and takes the next promotion as soon as there is one. A slot waits for one
/// promotion at a time, however often it is tapped; hidden while it waits, it takes nothing.
/// </summary>
public sealed class SetNativeAd : Component, IStoreLinkReceiver
{
    public const string Campaign = "Native";

    public string screenName = "";
    public Nimo_Ads? nimo_Ads;
    public GameObject? adHolder;
    public Image? productIcon;
    public Text? productName;
    public string productLink = "";

    private Routine? _waiting;

    /// <summary>Whether the slot is waiting for a promotion now.</summary>
    public bool IsWaiting => _waiting is { IsRunning: true };

    protected override void OnEnable()
    {
        if (AdsManager.AdsM is { IsDestroyed: false } ads) nimo_Ads = ads.nimo_Ads;
        // In the authoring tool the empty frame shows, as a placeholder.
        adHolder?.SetActive(Engine.App.IsEditor);
        if (nimo_Ads != null) WaitForPromotion();
    }

    /// <summary>Starts the wait for the next promotion, unless the slot is waiting already.</summary>
    private void WaitForPromotion()
    {
        if (IsWaiting) return;
        _waiting = StartRoutine(IsAdAvailable());
    }

    public IEnumerator<Wait> IsAdAvailable()
    {
        while (true)
        {
            if (!GameObject.ActiveInHierarchy) yield break;
            var kit = nimo_Ads?.Nimo_Settings_instance;
            var ad = kit is { IsDestroyed: false } ? kit.GetIconGameAd() : null;
            if (ad != null)
            {
                Show(ad);
                yield break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    private void Show(NimoKit.Ad_Details_Loaded ad)
    {
        if (productIcon != null && ad.texture != null)
            productIcon.Sprite = new Sprite("Native " + ad.label, ad.texture, 100f, new System.Numerics.Vector2(0.5f, 0.5f), (0, 0, ad.texture.Width, ad.texture.Height));
        if (productName != null) productName.Value = ad.label;
        productLink = ad.appURL;
        adHolder?.SetActive(true);
        InitCloudServices.CloudEvent(Campaign, ad.label.Replace(' ', '_'), "Show");
        Engine.Attribution.RecordCrossPromoteImpression(GameId.ID(productLink, Log), Campaign, new Dictionary<string, string>
        {
            [AttributionService.FirstSubParameter] = screenName,
            ["custom_param"] = "val2",
        });
        Log.Info($"Promotion slot {screenName}: showing {ad.label}");
    }

    /// <summary>The slot's button: the store page of the promoted game, then the next promotion.</summary>
    public void OpenLink()
    {
        AudioManager.AM?.PlayClip(ClipType.Click);
        Engine.Attribution.AttributeAndOpenStore(GameId.ID(productLink, Log), Campaign, new Dictionary<string, string>
        {
            [AttributionService.FirstSubParameter] = screenName,
            ["custom_para"] = "Native",
        }, this);
        WaitForPromotion();
    }

    public void onOpenStoreLinkGenerated(string link) => LinkToast.Open(Engine, link);
}
