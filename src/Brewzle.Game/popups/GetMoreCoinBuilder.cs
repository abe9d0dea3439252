/*
 * Assembles the free-coins offer as an inactive tree on the shared PopupCard base and wires it to
 * its behaviour. The GetMoreCoin component is added early because the buttons take its methods as
 * handlers; the objects it works on are assigned at the end, once they exist. Closing has two ways
 * in, the close button and Esc through the card, and both check IsPaying before calling Close.
 */
using System.Numerics;
using Brewzle.Game.Art;
using Brewzle.Platform;

namespace Brewzle.Game.Scenes;

/// <summary>The coin offer: the coins a video pays, the watch button, the close button.</summary>
public sealed class GetMoreCoinBuilder : PopupBuilder<GetMoreCoin>
{
    /// <summary>The coins one video pays (about a level's reward).</summary>
    public const int Reward = 100;

    /// <summary>
    /// Has to name each picture Build draws, the dialog picture handed to PopupCard included, since
    /// a scene prepares them from this list while it loads.
    /// </summary>
    public override IEnumerable<string> Pictures => new[]
    {
        ArtNames.DialogCoinOffer, ArtNames.Coin, ArtNames.ButtonOrange, ArtNames.IconWatchVideo, ArtNames.ButtonRoundGreen, ArtNames.IconCheck,
        ArtNames.ButtonRound, ArtNames.IconClose,
    };

    public override GetMoreCoin Build(Engine e, Transform canvas)
    {
        var (root, dialog, animator, card) = PopupCard.Build(e, canvas, "GetMoreCoin", ArtNames.DialogCoinOffer);
        var d = dialog.Transform;
        var popup = root.AddComponent<GetMoreCoin>(p => { p.animator = animator; p.coinReward = Reward; });
        UiKit.Text(e, d, "Message", "Watch a short video for free coins.", 46, UiKit.Centre, new Vector2(0, -112), new Vector2(740, 110), UiKit.Ink, outline: Colour.Clear);
        var coin = UiKit.Image(e, d, "OfferCoin", ArtNames.Coin, UiKit.Centre, new Vector2(-125, -262), new Vector2(130, 130));
        coin.GameObject.AddComponent<BreathEffect>(b => { b.range = 0.05f; b.speed = 2.5f; });
        // The figure is written out here apart from Reward, so the two have to change together.
        var figure = UiKit.Text(e, d, "CoinRewardText", "X100", 100, UiKit.Centre, new Vector2(100, -258), new Vector2(330, 124), UiKit.Gold, TextAlign.Left);
        var watch = UiKit.Button(e, d, "CoinOfferWatchButton", ArtNames.ButtonOrange, UiKit.Bottom, new Vector2(0, 135), new Vector2(500, 140), popup.WatchVideoButton, ArtNames.IconWatchVideo, "Watch", 60);
        watch.BindKeys(Key.Enter);
        // A check on the button's corner while a video is ready to be watched.
        var ready = UiKit.Image(e, watch.Transform, "VideoReady", ArtNames.ButtonRoundGreen, UiKit.TopRight, new Vector2(-6, -6), new Vector2(84, 84));
        UiKit.Image(e, ready.Transform, "Check", ArtNames.IconCheck, UiKit.Centre, new Vector2(0, 2), new Vector2(52, 52));
        ready.GameObject.SetActive(false);
        // Sits on the root, not on the check it is given, because the check itself starts
        // inactive.
        root.AddComponent<RewadedButton>(r => { r.actionOn = RewadedButton.ActionOn.SceneObject; r._Object = ready.GameObject; });
        UiKit.IconButton(e, d, "CoinOfferCloseButton", ArtNames.IconClose, UiKit.TopRight, new Vector2(-70, -70), 120, () =>
        {
            AudioManager.AM?.PlayClip(ClipType.Click);
            if (!popup.IsPaying) popup.Close();
        }, ArtNames.ButtonRound);
        // Hangs from the root instead of the dialog, so the card's pop animation does not carry it
        // along, and as the last child it is drawn over the card.
        var icon = UiKit.Image(e, root.Transform, "FlyingCoin", ArtNames.Coin, UiKit.Centre, Vector2.Zero, new Vector2(50, 50));
        icon.GameObject.SetActive(false);
        popup.txtCoinReward = figure;
        popup.imgCoin = coin;
        popup.coin = icon.GameObject;
        popup.watchButton = watch;
        card.close = popup.Close;
        // PopupCard.Build leaves this false; Esc needs both this flag and a close.
        card.dismissable = true;
        // While its coins are paid the offer closes by itself.
        card.canDismiss = () => !popup.IsPaying;
        return popup;
    }
}
