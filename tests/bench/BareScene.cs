using System.Numerics;
using Raylib_cs;

namespace Tilefall.Bench;

/// <summary>
/// The yardstick for the game's window: a plain raylib program with the same 720 x 1280
/// canvas, letterboxed into the window the same way, drawing what a busy moment of play
/// shows: two full-screen pictures, tiles falling down four lanes and one line of text.
/// Straight raylib calls with raylib's own defaults (pictures and text sampled as they are),
/// the canvas smoothed as it is scaled into the window; nothing of the game's engine.
/// </summary>
public sealed class BareScene : IDisposable
{
    public const int CanvasWidth = 720;
    public const int CanvasHeight = 1280;
    private const float LaneStep = 180f;
    private const float Speed = 1600f;

    private readonly Texture2D _background;
    private readonly Texture2D _shade;
    private readonly Texture2D _tile;
    private readonly Font _font;
    private readonly RenderTexture2D _canvas;
    private readonly float[] _tileY;
    private int _score;

    public BareScene(string assets, int tiles = 12)
    {
        _background = LoadPicture(Path.Combine(assets, "art", "bg_play.png"));
        _shade = LoadPicture(Path.Combine(assets, "art", "field_shade.png"));
        _tile = LoadPicture(Path.Combine(assets, "art", "tile_short.png"));
        _font = Raylib.LoadFontEx(Path.Combine(assets, "fonts", "DejaVuSans-Bold.ttf"), 96, null, 0);
        _canvas = Raylib.LoadRenderTexture(CanvasWidth, CanvasHeight);
        Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        _tileY = new float[tiles];
        for (var i = 0; i < tiles; i++) _tileY[i] = -_tile.Height - i * (CanvasHeight + _tile.Height) / (float)tiles;
    }

    private static Texture2D LoadPicture(string path)
    {
        var texture = Raylib.LoadTexture(path);
        if (texture.Id == 0) throw new FileNotFoundException("picture missing: " + path);
        return texture;
    }

    /// <summary>Moves the tiles on by <paramref name="dt"/> seconds, draws the canvas and shows it.</summary>
    public void Frame(float dt)
    {
        var span = CanvasHeight + _tile.Height;
        for (var i = 0; i < _tileY.Length; i++)
        {
            _tileY[i] += Speed * dt;
            if (_tileY[i] > CanvasHeight) _tileY[i] -= span;
        }
        _score++;

        Raylib.BeginTextureMode(_canvas);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexture(_background, 0, 0, Color.White);
        Raylib.DrawTexture(_shade, 0, 0, Color.White);
        for (var i = 0; i < _tileY.Length; i++)
        {
            var x = CanvasWidth / 2f + ((i % 4) - 1.5f) * LaneStep - _tile.Width / 2f;
            Raylib.DrawTextureV(_tile, new Vector2(x, _tileY[i]), Color.White);
        }
        Raylib.DrawTextEx(_font, _score.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(290, 100), 96, 0, Color.White);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var sw = Raylib.GetScreenWidth();
        var sh = Raylib.GetScreenHeight();
        var scale = MathF.Min(sw / (float)CanvasWidth, sh / (float)CanvasHeight);
        var w = CanvasWidth * scale;
        var h = CanvasHeight * scale;
        Raylib.DrawTexturePro(_canvas.Texture, new Rectangle(0, 0, CanvasWidth, -CanvasHeight),
            new Rectangle((sw - w) / 2f, (sh - h) / 2f, w, h), Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadRenderTexture(_canvas);
        Raylib.UnloadFont(_font);
        Raylib.UnloadTexture(_tile);
        Raylib.UnloadTexture(_shade);
        Raylib.UnloadTexture(_background);
    }
}
