using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The timed offer: a ring that drains over <see cref="fillTime"/> from its first activation. When it is empty the
/// ring hides, the claim button takes its place and an interstitial is asked for; claiming pays a small prize by a
/// coin flight. It drains once per start; once drained it stays hidden. A <see cref="fillTime"/> of 0 or less is a
/// ring that starts drained.
/// </summary>
public sealed class RewardButton : Component
{
    public float fillTime = 20f;
    public Image? fillImage;
    public Button? claimButton;

    /// <summary>The coins the claim pays.</summary>
    public int prize = 15;
    /// <summary>The coin icon of the claim's flight.</summary>
    public GameObject? coin;

    /// <summary>Whether the claim has been pressed.</summary>
    public bool Claimed { get; private set; }

    protected override void Start() => StartRoutine(Drain());

    private IEnumerator<Wait> Drain()
    {
        while (fillImage != null && fillImage.FillAmount > 0f)
        {
            fillImage.FillAmount = fillTime > 0f ? fillImage.FillAmount - Time.DeltaTime / fillTime : 0f;
            yield return Wait.EndOfFrame;
        }
        if (claimButton != null)
        {
            claimButton.GameObject.SetActive(true);
            claimButton.Interactable = true;
        }
        AdsManager.AdsM?.ShowInterstitial();
        // Last: hiding the ring ends this routine.
        GameObject.SetActive(false);
    }

    /// <summary>The claim button: pays <see cref="prize"/> from the button to the coin counter, once.</summary>
    public void ClaimReward()
    {
        if (Claimed || claimButton == null) return;
        Claimed = true;
        AudioManager.AM?.PlayClip(ClipType.Click);
        claimButton.Interactable = false;
        var from = claimButton.Transform;
        var collector = Collector.instance;
        if (collector == null || collector.IsDestroyed)
        {
            Log.Error("RewardButton: no coin collector; the prize is credited without a flight");
            CurrencyManager.CM?.SetCoin(prize);
        }
        else collector.Collect(coin, from, UiManager.instane?.currencyManager?.coinImage?.Transform, prize);
        var claim = claimButton;
        claim.Transform.TweenScale(Vector3.Zero, 0.4f).WhenDone(() => claim.GameObject.SetActive(false));
    }
}
