namespace Zorvic.Pancake.Art;

/// <summary>
/// The name of every painted sprite, so a misspelt name fails the build instead of leaving a blank
/// block on screen. A sprite's <see cref="Zorvic.Engine.Rendering.Sprite.Name"/> is its name here;
/// the names under "Other names" lead to a sprite painted under another one.
/// </summary>
public static class SpriteNames
{
    public const string Backdrop = "backdrop";
    public const string Logo = "logo";
    public const string Panel = "panel";

    public const string ChefBody = "chef_body";
    public const string ChefWalk = "chef_walk";
    public const string ChefThrow = "chef_throw";
    public const string ChefFacePalm = "chef_facepalm";
    public const string ChefHand = "chef_hand";
    public const string ChefArm = "chef_arm";
    public const string ChefPan = "chef_pan";

    /// <summary>The three pancake kinds, worth 10, 20 and 30 points in the game.</summary>
    public const string PancakePlain = "pancake_plain";
    public const string PancakeBerry = "pancake_berry";
    public const string PancakeChoco = "pancake_choco";
    public const string Plate = "plate";
    public const string Dust = "dust";

    /// <summary>The start countdown's pictures; the chef tells them apart by these names.</summary>
    public const string UIReady = "UIReady";
    public const string UISet = "UISet";
    public const string UICatch = "UICatch";

    /// <summary>The resume countdown's pictures.</summary>
    public const string Countdown3 = "3";
    public const string Countdown2 = "2";
    public const string Countdown1 = "1";

    public const string LevelBanner = "level_banner";
    public const string ButtonGreen = "button_green";
    public const string ButtonOrange = "button_orange";
    public const string ButtonRed = "button_red";
    public const string ButtonBlue = "button_blue";
    public const string ButtonPurple = "button_purple";
    public const string ButtonRound = "button_round";
    public const string Pill = "pill";
    public const string HudBar = "hud_bar";
    public const string Coin = "coin";
    public const string StarOn = "star_on";
    public const string StarOff = "star_off";
    public const string Energy = "energy";
    public const string TutorialHand = "tutorial_hand";

    public const string IconSoundOn = "icon_sound_on";
    public const string IconSoundOff = "icon_sound_off";
    public const string IconMusicOn = "icon_music_on";
    public const string IconMusicOff = "icon_music_off";
    public const string IconPause = "icon_pause";
    public const string IconPlay = "icon_play";
    public const string IconHome = "icon_home";
    public const string IconRetry = "icon_retry";
    public const string IconShare = "icon_share";
    public const string IconStar = "icon_star";
    public const string IconTrophy = "icon_trophy";
    public const string IconLogin = "icon_login";
    public const string IconVideo = "icon_video";
    public const string IconMiss = "icon_miss";

    // Other names: each leads to the sprite named after the arrow.
    /// <summary>→ <see cref="Energy"/>.</summary>
    public const string IconEnergy = "icon_energy";
    /// <summary>→ <see cref="TutorialHand"/>.</summary>
    public const string IconHand = "icon_hand";
    /// <summary>→ <see cref="LevelBanner"/>.</summary>
    public const string Banner = "banner";

    private static readonly string[] DigitNames =
        ["digit0", "digit1", "digit2", "digit3", "digit4", "digit5", "digit6", "digit7", "digit8", "digit9"];

    /// <summary>The combo digit picture of <paramref name="digit"/> (0 to 9).</summary>
    public static string Digit(int digit) => DigitNames[digit];
}
