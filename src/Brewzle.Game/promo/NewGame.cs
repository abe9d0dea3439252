using Brewzle.Game.Scenes;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The new-game button: opens the store page of the maker's game the kit promotes, through the attribution service.
/// With no game to promote yet (no advertising, or the kit has not delivered its list in this run) a toast says so.
/// </summary>
public sealed class NewGame : Component, IStoreLinkReceiver
{
    public const string Campaign = "NewGame";
    public const string NoGameTitle = "No new game yet";
    public const string NoGameBody = "The maker's new games come with the online settings. Try again later.";

    public void NewGameButton()
    {
        Log.Info("NEwGame");
        AudioManager.AM?.PlayClip(ClipType.Click);
        var link = AdsManager.AdsM is { IsDestroyed: false } ads ? ads.nimo_Ads?.NewGameLink() ?? "" : "";
        if (link == "")
        {
            Toast.Say(Engine, NoGameTitle, NoGameBody);
            return;
        }
        Engine.Attribution.AttributeAndOpenStore(GameId.ID(link, Log), Campaign, new Dictionary<string, string>
        {
            [AttributionService.FirstSubParameter] = "MainMenu",
            ["custom_para"] = "NewGame_Custom",
        }, this);
    }

    public void onOpenStoreLinkGenerated(string link) => LinkToast.Open(Engine, link);
}
