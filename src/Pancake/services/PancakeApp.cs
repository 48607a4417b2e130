namespace Zorvic.Pancake.Services;

/// <summary>The game's names outside itself: its store listing and its folder in the user's data.</summary>
public static class PancakeApp
{
    /// <summary>The package id of the store listing that rating and sharing link to.</summary>
    public const string PackageIdentifier = "com.zorvic.pancake";

    /// <summary>The folder under the user's data folder that holds settings.json and log.txt.</summary>
    public const string DataFolderName = "ZorvicPancake";
}
