namespace Brewzle.Game.Art;

/// <summary>
/// The stable names of every picture. World pictures use 103.85 × density pixels per unit; UI pictures use
/// 1 reference pixel = density texels. Sizes below are in reference pixels (÷ 103.85 for world units).
/// </summary>
public static class ArtNames
{
    // Backdrops: world, 1080 × 1920 (10.4 × 18.48 units), pivot centre.
    public const string BackdropSplash = "BackdropSplash";
    public const string BackdropMenu = "BackdropMenu";
    public const string BackdropLevelPour = "BackdropLevelPour";
    public const string BackdropLevelCreature = "BackdropLevelCreature";
    public const string BackdropTutorial = "BackdropTutorial";
    public const string BackdropOutcome = "BackdropOutcome";
    /// <summary>
    /// The splash cauldron's rim and upper body cut from the splash backdrop: world, 560 × 150 from (260, 1292) of
    /// the backdrop, pivot centre. Drawn over the cauldron's live brew, which then shows only above the rim.
    /// </summary>
    public const string SplashCauldronFront = "SplashCauldronFront";
    /// <summary>The game's name, UI 900 × 420.</summary>
    public const string TitleLogo = "TitleLogo";

    // Level pieces (world unless noted).
    /// <summary>Round flask, 240 × 300, pivot at the mouth (0.5, 1); the liquid mask has the same size and pivot.</summary>
    public const string BottleRound = "BottleRound";
    public const string BottleRoundLiquid = "BottleRoundLiquid";
    /// <summary>Tall conical flask, 240 × 300, pivot at the mouth (0.5, 1).</summary>
    public const string BottleTall = "BottleTall";
    public const string BottleTallLiquid = "BottleTallLiquid";
    /// <summary>Copper pipes, 300 × 340; the left one's spout points down at its bottom-right, pivot at the spout.</summary>
    public const string PipeLeft = "PipeLeft";
    public const string PipeRight = "PipeRight";
    /// <summary>
    /// UI 260 × 260 pour buttons, each showing its own bottle (round flask left, conical flask right) tipped toward the
    /// pot; the fill is a white mask of the liquid in that bottle, same size, to lay over the button tinted with the
    /// potion's colour.
    /// </summary>
    public const string PourButtonLeft = "PourButtonLeft";
    public const string PourButtonRight = "PourButtonRight";
    public const string PourButtonLeftFill = "PourButtonLeftFill";
    public const string PourButtonRightFill = "PourButtonRightFill";
    /// <summary>UI 420 × 170 test button base with a flask emblem (text goes beside it).</summary>
    public const string TestButton = "TestButton";
    /// <summary>UI 300 × 300 frame of the target colour; the fill is a white mask to tint, same size.</summary>
    public const string ReferenceFrame = "ReferenceFrame";
    public const string ReferenceFill = "ReferenceFill";
    /// <summary>World 520 × 40 dashed fill line with end marks, pivot centre.</summary>
    public const string LevelLine = "LevelLine";
    /// <summary>World 64 × 64 soft round liquid particle (radial falloff), white.</summary>
    public const string LiquidParticle = "LiquidParticle";
    /// <summary>World 140 × 520 wooden paddle that presses the liquid down, pivot at the blade's bottom (0.5, 0).</summary>
    public const string Paddle = "Paddle";

    // Creature stage.
    /// <summary>World 1000 × 360 table with its slot row, pivot centre; slots at <see cref="CreatureSlotsX"/>.</summary>
    public const string CreatureTable = "CreatureTable";
    /// <summary>World 200 × 90 slot plate (a shadowed dish a creature sits on), pivot centre.</summary>
    public const string CreatureSlot = "CreatureSlot";

    // Creatures: world 180 × 180, pivot centre; the name is the creature's object name.
    public const string Bat = "Bat";
    public const string Toad = "Toad";
    public const string Spider = "Spider";
    public const string Snail = "Snail";
    public const string Newt = "Newt";
    public const string Owl = "Owl";
    public const string Rat = "Rat";
    public const string Beetle = "Beetle";
    public const string Crow = "Crow";
    public const string Eyeball = "Eyeball";
    public const string Worm = "Worm";
    public const string Slime = "Slime";
    public const string Ghost = "Ghost";
    public const string Fish = "Fish";

    public static readonly string[] Creatures = { Bat, Toad, Spider, Snail, Newt, Owl, Rat, Beetle, Crow, Eyeball, Worm, Slime, Ghost, Fish };

    // Outcome scene: characters are world 360 × 560, pivot at the feet (0.5, 0).
    public const string Zombie0 = "Zombie0";
    public const string Zombie1 = "Zombie1";
    public const string Zombie2 = "Zombie2";
    public const string Human0 = "Human0";
    public const string Human1 = "Human1";
    public const string Human2 = "Human2";
    public static readonly string[] Zombies = { Zombie0, Zombie1, Zombie2 };
    public static readonly string[] Humans = { Human0, Human1, Human2 };

    // Particles (world, white or soft, to tint).
    /// <summary>World 420 × 420 teleport ring.</summary>
    public const string TeleportRing = "TeleportRing";
    /// <summary>World 64 × 64 teleport sparkle.</summary>
    public const string ParticleTeleport = "ParticleTeleport";
    /// <summary>World 128 × 128 smoke puff.</summary>
    public const string ParticleSmoke = "ParticleSmoke";
    /// <summary>World 40 × 24 confetti strip.</summary>
    public const string ParticleConfetti = "ParticleConfetti";
    /// <summary>World 36 × 36 round confetti.</summary>
    public const string ParticleConfettiDot = "ParticleConfettiDot";
    /// <summary>World 64 × 64 landing-burst droplet.</summary>
    public const string ParticleBurst = "ParticleBurst";
    /// <summary>World 64 × 64 star spark.</summary>
    public const string ParticleStar = "ParticleStar";
    /// <summary>World 96 × 96 soft glow.</summary>
    public const string ParticleGlow = "ParticleGlow";

    // Coins and stars (UI).
    /// <summary>UI 128 × 128.</summary>
    public const string Coin = "Coin";
    /// <summary>UI 200 × 200 heap of coins, for a large prize.</summary>
    public const string CoinPile = "CoinPile";
    /// <summary>UI 360 × 110 counter frame (9-slice); the coin sits at its left end.</summary>
    public const string CoinCounter = "CoinCounter";
    /// <summary>UI 140 × 140.</summary>
    public const string StarEmpty = "StarEmpty";
    public const string StarFilled = "StarFilled";
    /// <summary>UI 640 × 70 star bar frame and its fill (white-ish, to fill horizontally).</summary>
    public const string ProgressBarFrame = "ProgressBarFrame";
    public const string ProgressBarFill = "ProgressBarFill";

    // Prize wheel (UI).
    /// <summary>UI 800 × 800, eight sectors, sector 0 centred at the top, clockwise.</summary>
    public const string WheelSectors = "WheelSectors";
    /// <summary>UI 900 × 900 rim with bulbs.</summary>
    public const string WheelFrame = "WheelFrame";
    /// <summary>UI 200 × 200.</summary>
    public const string WheelHub = "WheelHub";
    /// <summary>UI 140 × 190, tip at the bottom centre (pivot (0.5, 0.75); the tip lies 0.75 × height below the pivot).</summary>
    public const string WheelPointer = "WheelPointer";
    /// <summary>UI 420 × 150 spin button.</summary>
    public const string WheelSpinButton = "WheelSpinButton";
    /// <summary>UI 300 × 110 timer badge and a 90 × 90 alert dot.</summary>
    public const string TimerBadge = "TimerBadge";
    public const string TimerAlert = "TimerAlert";

    // Panels and buttons (UI; each picture carries its 9-slice borders).
    public const string Panel = "Panel";
    public const string PanelDark = "PanelDark";
    public const string ButtonGreen = "ButtonGreen";
    public const string ButtonOrange = "ButtonOrange";
    public const string ButtonBlue = "ButtonBlue";
    public const string ButtonRed = "ButtonRed";
    public const string ButtonPurple = "ButtonPurple";
    public const string ButtonRound = "ButtonRound";
    public const string ButtonRoundGreen = "ButtonRoundGreen";
    public const string Ribbon = "Ribbon";
    public const string PriceTag = "PriceTag";
    public const string PageDot = "PageDot";
    public const string PageDotCurrent = "PageDotCurrent";
    public const string ShopPage = "ShopPage";
    public const string ToggleOn = "ToggleOn";
    public const string ToggleOff = "ToggleOff";
    /// <summary>
    /// The focus ring that keys and gamepads move over the buttons: a white band between two ink bands, clear on dark
    /// and light alike. UI 200 × 200 rounded square with 80 px 9-slice borders (it hugs any button), and a 200 × 200
    /// circle for round buttons.
    /// </summary>
    public const string FocusRing = "FocusRing";
    public const string FocusRingRound = "FocusRingRound";

    // Dialogs (UI 900 × 1100 unless noted; texts and buttons are placed on top).
    public const string DialogSuccess = "DialogSuccess";
    public const string DialogFail = "DialogFail";
    public const string DialogPause = "DialogPause";
    public const string DialogLevelSkip = "DialogLevelSkip";
    public const string DialogCoinOffer = "DialogCoinOffer";
    public const string DialogConsent = "DialogConsent";
    public const string DialogRating = "DialogRating";
    public const string DialogSettings = "DialogSettings";
    /// <summary>UI 260 × 260 ring of the timed offer, and its fill (radial, white to tint).</summary>
    public const string OfferRing = "OfferRing";
    public const string OfferRingFill = "OfferRingFill";
    /// <summary>UI 820 × 300 speech-bubble hints.</summary>
    public const string HintMiss = "HintMiss";
    public const string HintPourMore = "HintPourMore";
    public const string HintOverflow = "HintOverflow";
    /// <summary>The same bubble with three stars, for a perfect match.</summary>
    public const string HintMatch = "HintMatch";
    /// <summary>UI 1080 × 1920 loading overlay, 700 × 70 bar frame and fill.</summary>
    public const string LoadingOverlay = "LoadingOverlay";
    public const string LoadingBarFrame = "LoadingBarFrame";
    public const string LoadingBarFill = "LoadingBarFill";
    /// <summary>UI 900 × 300 guide panel; 200 × 220 pointing hand (fingertip at the top-left, pivot there).</summary>
    public const string GuidePanel = "GuidePanel";
    public const string GuideHand = "GuideHand";
    public const string GuideHandDrag = "GuideHandDrag";
    /// <summary>UI 416 × 416 golden halo around a round 260 × 260 button drawn at the same scale and centre (its
    /// middle left clear for the button).</summary>
    public const string GuideGlow = "GuideGlow";

    // Icons: UI 128 × 128 glyphs in cream with an ink outline, to sit on a button base.
    public const string IconPlay = "IconPlay";
    public const string IconHome = "IconHome";
    public const string IconRestart = "IconRestart";
    public const string IconNext = "IconNext";
    public const string IconPause = "IconPause";
    public const string IconResume = "IconResume";
    public const string IconClose = "IconClose";
    public const string IconShop = "IconShop";
    public const string IconWheel = "IconWheel";
    public const string IconShare = "IconShare";
    public const string IconMoreGames = "IconMoreGames";
    public const string IconSocial = "IconSocial";
    public const string IconSoundOn = "IconSoundOn";
    public const string IconSoundOff = "IconSoundOff";
    public const string IconVibrationOn = "IconVibrationOn";
    public const string IconVibrationOff = "IconVibrationOff";
    public const string IconWatchVideo = "IconWatchVideo";
    public const string IconSettings = "IconSettings";
    public const string IconLock = "IconLock";
    public const string IconCheck = "IconCheck";
    public const string IconSkip = "IconSkip";
    /// <summary>The paddle glyph of the press button.</summary>
    public const string IconStir = "IconStir";
    /// <summary>The colour-code glyph of the colour codes switch: a hash sign, as colour codes are written.</summary>
    public const string IconColourCodes = "IconColourCodes";

    // The game's own icon (UI 512 × 512): the window's icon and the desktop launcher's.
    /// <summary>A bubbling cauldron over a fire on a night tile with rounded corners; transparent outside the tile.</summary>
    public const string AppIcon = "AppIcon";

    // Advertising look and promotion (UI).
    /// <summary>UI 1080 × 170 banner strip.</summary>
    public const string AdBanner = "AdBanner";
    /// <summary>UI 1080 × 1920 full-screen sample cards: the interstitial and the rewarded one; the top 220 px stay plain.</summary>
    public const string AdCard = "AdCard";
    public const string AdCardRewarded = "AdCardRewarded";
    /// <summary>UI 400 × 96 pill behind a card's countdown.</summary>
    public const string AdChip = "AdChip";
    /// <summary>UI 300 × 360 promotion slot frame (picture window 240 × 240 at the top).</summary>
    public const string PromoSlot = "PromoSlot";
    /// <summary>UI 960 × 260 wide slot frame.</summary>
    public const string PromoSlotWide = "PromoSlotWide";
    /// <summary>UI 512 × 512 promotional pictures of the sibling games.</summary>
    public const string PromoSpellSprouts = "PromoSpellSprouts";
    public const string PromoGoblinGears = "PromoGoblinGears";
    public const string PromoBroomDash = "PromoBroomDash";
    /// <summary>UI 1080 × 1080 picture of this game that the share button sends.</summary>
    public const string SharePicture = "SharePicture";

    /// <summary>Level pots: world front sprite (walls, rim) and its back (the dark inside), pivot at the bottom centre.</summary>
    public static string PotLevel(int k) => "PotLevel" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string PotLevelBack(int k) => "PotLevelBack" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>Menu and shop pots: UI 560 × 560, pivot centre.</summary>
    public static string PotMenu(int k) => "PotMenu" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Slot centres of <see cref="CreatureTable"/> in world units from its pivot (y of the slots' tops).</summary>
    public static readonly float[] CreatureSlotsX = { -3.6f, -1.8f, 0f, 1.8f, 3.6f };
    public const float CreatureSlotsY = 0.65f;
}
