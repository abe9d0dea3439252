using System.Globalization;
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The prize wheel's screen: the sector labels times the spin's multiplier, the sector under the pointer when the
/// wheel stops, the prize shown and paid by a coin flight, or on a blank a shake and the buzzer. It cannot be closed
/// from the spin until the wheel has stopped, nor while a prize is being paid.
/// </summary>
public sealed class SpinWheelScreen : Component
{
    public Reward[] reward = Array.Empty<Reward>();
    /// <summary>The screen's backdrop.</summary>
    public GameObject? worldScreen;
    /// <summary>One marker per sector, turning with the wheel, named by its sector's reward number (negative: blank).</summary>
    public GameObject? coliderHolder;
    /// <summary>The fixed pointer; its first child is its tip.</summary>
    public GameObject? pointer;
    public GameObject? wheelHolder;
    public GameObject? rewardHolder;
    public Image? imgReward;
    public Text? txtRewardValue;
    public Button? spinButton;
    public GameObject? coin;
    public int gainRewardValue;
    public int rewardMuliplier;
    public bool canQuit = true;

    /// <summary>The wheel: while it turns the screen stays, whatever else happens.</summary>
    public SpinWheel? spinWheel;
    /// <summary>The multiplier line under the wheel ("Prizes x3").</summary>
    public Text? txtMultiplier;
    /// <summary>The words shown when the wheel stops on a blank.</summary>
    public GameObject? blankMessage;
    /// <summary>Reference pixels of the blank's shake (the wheel lives on the canvas).</summary>
    public float shakeStrength = 31f;

    /// <summary>Whether the screen may close now: not from the spin until the wheel stops, nor while a prize is paid.</summary>
    public bool CanClose => canQuit && spinWheel is not { IsTurning: true };

    /// <summary>The reward number of the last stop (negative: a blank).</summary>
    public int LastReward { get; private set; } = -1;

    protected override void OnEnable()
    {
        worldScreen?.SetActive(true);
        if (spinButton != null)
        {
            spinButton.GameObject.SetActive(true);
            spinButton.Transform.LocalScale = Vector3.One;
            spinButton.Interactable = true;
        }
        if (pointer != null)
        {
            pointer.SetActive(true);
            pointer.Transform.LocalScale = Vector3.One;
        }
        rewardHolder?.SetActive(false);
        blankMessage?.SetActive(false);
        InitReward();
        Collector.OnCoinAdded -= OnReadyToQuit;
        Collector.OnCoinAdded += OnReadyToQuit;
    }

    protected override void OnDisable() => Collector.OnCoinAdded -= OnReadyToQuit;

    /// <summary>Bound beside the wheel's spin: the button takes no more presses and shrinks away.</summary>
    public void DisableSpinButton()
    {
        if (spinButton == null) return;
        spinButton.Interactable = false;
        spinButton.Transform.TweenScale(Vector3.Zero, 0.5f);
    }

    public void InitReward()
    {
        rewardMuliplier = Math.Clamp(Engine.Prefs.GetInt(Constant.DayNubmer, 1) % 8, 1, 7);
        foreach (var r in reward)
            if (r.txtReward != null) r.txtReward.Value = (r.rewardValue * rewardMuliplier).ToString(CultureInfo.InvariantCulture);
        if (txtMultiplier != null) txtMultiplier.Value = "Prizes x" + rewardMuliplier.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The reward number of the marker nearest the pointer's tip (the earlier one on a tie). A marker whose name is not
    /// a reward number, or no marker at all, counts as a blank.
    /// </summary>
    public int RewardNumber()
    {
        var markers = coliderHolder?.Transform;
        var tip = pointer != null && pointer.Transform.ChildCount > 0 ? pointer.Transform.GetChild(0) : null;
        if (markers == null || markers.ChildCount == 0 || tip == null)
        {
            Log.Error("SpinWheelScreen: no markers or no pointer tip; the spin counts as a blank");
            return -1;
        }
        var at = tip.Position;
        var best = markers.GetChild(0);
        float d = Vector3.Distance(best.Position, at);
        for (int k = 1; k < markers.ChildCount; k++)
        {
            var m = markers.GetChild(k);
            float dk = Vector3.Distance(m.Position, at);
            if (d > dk) { best = m; d = dk; }
        }
        var name = best.GameObject.Name;
        if (!int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            Log.Error($"SpinWheelScreen: the marker '{name}' is not a reward number; the spin counts as a blank");
            return -1;
        }
        if (n >= reward.Length)
        {
            Log.Error($"SpinWheelScreen: the marker {n} has no reward (there are {reward.Length}); the spin counts as a blank");
            return -1;
        }
        return n;
    }

    public void OnWheelStop()
    {
        canQuit = false;
        int n = RewardNumber();
        LastReward = n;
        if (rewardHolder != null)
        {
            rewardHolder.Transform.LocalScale = Vector3.Zero;
            rewardHolder.SetActive(true);
        }
        pointer?.Transform.TweenScale(Vector3.Zero, 0.3f);
        if (n < 0)
        {
            canQuit = true;
            gainRewardValue = 0;
            wheelHolder?.Transform.TweenShake(1f, shakeStrength, 10, 90f, snapping: false, fadeOut: true);
            AudioManager.AM?.PlayClip(ClipType.Buzzer);
            if (blankMessage != null)
            {
                blankMessage.SetActive(true);
                blankMessage.Transform.LocalScale = Vector3.Zero;
                blankMessage.Transform.TweenScale(Vector3.One, 0.4f);
            }
            Log.Info("Spin wheel: stopped on a blank");
            return;
        }
        var r = reward[n];
        gainRewardValue = rewardMuliplier * r.rewardValue;
        if (txtRewardValue != null) txtRewardValue.Value = gainRewardValue.ToString(CultureInfo.InvariantCulture);
        if (imgReward != null && r.imgSprite != null) imgReward.Sprite = r.imgSprite.Sprite;
        Log.Info($"Spin wheel: stopped on reward {n}, pays {gainRewardValue} coins");
        if (rewardHolder == null) { Pay(); return; }
        rewardHolder.Transform.TweenScale(Vector3.One, 0.5f).WhenDone(Pay);
    }

    private void Pay()
    {
        var collector = Collector.instance;
        if (collector == null || collector.IsDestroyed)
        {
            // Nothing to fly the coins: they are credited at once.
            Log.Error("SpinWheelScreen: no coin collector; the prize is credited without a flight");
            CurrencyManager.CM?.SetCoin(gainRewardValue);
            canQuit = true;
            return;
        }
        collector.Collect(coin, imgReward?.Transform, CurrencyManager.CM?.coinImage?.Transform, gainRewardValue);
    }

    public void OnReadyToQuit() => canQuit = true;

    public void CloseButton()
    {
        if (!CanClose) return;
        Collector.OnCoinAdded -= OnReadyToQuit;
        FadeEffect.instance?.FadeOut();
        GameObject.SetActive(false);
        worldScreen?.SetActive(false);
    }
}
