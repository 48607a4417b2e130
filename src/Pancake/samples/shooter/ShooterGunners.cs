using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>The five gunners a player can pick in the lobby, by avatar index.</summary>
public static class ShooterGunners
{
    public const int Count = 5;

    /// <summary>The lobby's name of each gunner (the red one's two spaces included).</summary>
    public static readonly string[] Names = ["Gunner Black", "Gunner Blue", "Gunner Green", "Gunner  Red", "Gunner Yellow"];

    /// <summary>The preview animator's trigger for each gunner.</summary>
    public static readonly string[] PreviewTriggers = ["IsBlack", "IsBlue", "IsGreen", "IsRed", "IsYellow"];

    /// <summary>Jacket colour of each gunner.</summary>
    public static readonly Color[] Colours =
    [
        Color.FromHex("#3A3440"),
        Color.FromHex("#3F86D9"),
        Color.FromHex("#43A85F"),
        Color.FromHex("#D8434B"),
        Color.FromHex("#F2C230"),
    ];
}
