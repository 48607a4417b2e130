namespace Zorvic.Engine.Raylib.Drawing;

/// <summary>The two faces the game's texts use.</summary>
internal sealed class Fonts : IDisposable
{
    public Fonts()
    {
        Regular = GameFont.LoadEmbedded("Fonts.DejaVuSans.ttf");
        Bold = GameFont.LoadEmbedded("Fonts.DejaVuSans-Bold.ttf");
    }

    public GameFont Regular { get; }
    public GameFont Bold { get; }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
