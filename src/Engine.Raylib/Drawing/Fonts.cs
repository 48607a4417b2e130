namespace Zorvic.Engine.Raylib.Drawing;

/// <summary>The two faces the game's texts use.</summary>
internal sealed class Fonts : IDisposable
{
    private const string RegularResource = "Fonts.DejaVuSans.ttf";
    private const string BoldResource = "Fonts.DejaVuSans-Bold.ttf";

    private Fonts(GameFont regular, GameFont bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public GameFont Regular { get; }
    public GameFont Bold { get; }

    /// <summary>Starts rasterising both faces on worker threads (no window needed yet).</summary>
    public static Task<GameFont.Raster>[] BeginRasterising() =>
    [
        Task.Run(static () => GameFont.Rasterise(RegularResource)),
        Task.Run(static () => GameFont.Rasterise(BoldResource)),
    ];

    /// <summary>Waits for the rasterising and uploads the atlases (on the window's thread).</summary>
    public static Fonts Finish(Task<GameFont.Raster>[] rasters)
    {
        ArgumentNullException.ThrowIfNull(rasters);
        return new Fonts(GameFont.Upload(rasters[0].GetAwaiter().GetResult()), GameFont.Upload(rasters[1].GetAwaiter().GetResult()));
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
