/*
 * Turns each enabled graphic of the host's draw list into raylib draw calls in canvas pixels. Draw
 * walks the list once: for each object UpdateClip brings the scissor in line with its ancestors,
 * then DrawGraphic works out the canvas rectangle and hands it on as text, as a gradient or to
 * DrawPicture. The clip rectangle and its flag are shared state: the fill clip of a sliced bar
 * narrows the scissor for one draw and then puts the shared one back. Textures and fonts are owned
 * here and live until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Tilefall.Platform;
using RlColor = Raylib_cs.Color;
using TfColor = Tilefall.Platform.Color;

namespace Tilefall.RaylibBackend;

/// <summary>
/// Draws the host's active view tree into the canvas, parents before children, each
/// object's graphics in component order. Children of a scroll view are clipped to it.
/// Call between <see cref="RaylibWindow.BeginCanvas"/> and <see cref="RaylibWindow.EndCanvas"/>.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    private readonly List<ViewObject> _drawList = new();
    /// <summary>
    /// Reused by PicturesIn on each call, so the set it returns holds good only until the next
    /// call.
    /// </summary>
    private readonly HashSet<Sprite> _kept = new();
    private readonly TextureCache _textures;
    private readonly FontSet _fonts;
    private readonly AssetStore _assets;
    private readonly Action<string>? _log;
    // Read when the first sliced picture is drawn: the loading screen's first frame has none.
    private SliceTable? _slices;
    /// <summary>
    /// The scissor now in force for ancestors, in canvas pixels; it means something only while
    /// _clipping is true.
    /// </summary>
    private Rectangle _clip;
    private bool _clipping;

    public RaylibRenderer(AssetStore assets, Action<string>? log = null)
    {
        _textures = new TextureCache(assets, log);
        _fonts = new FontSet(assets, log);
        _assets = assets;
        _log = log;
    }

    private SliceTable Slices => _slices ??= SliceTable.Parse(_assets.LoadText("art/slices.json"), _log);

    public void Draw(GameHost host)
    {
        _textures.EndFrame();
        host.CollectDrawList(_drawList);
        if (host.ReleaseHiddenPictures)
        {
            // Cleared here so that one request releases pictures once. The draw list must already
            // be collected, as it decides which pictures stay.
            host.ReleaseHiddenPictures = false;
            _textures.KeepOnly(PicturesIn(_drawList));
        }
        foreach (var obj in _drawList)
        {
            var components = obj.Components;
            // Only tells whether there is anything to draw. An object without an enabled graphic
            // is passed over before its transform and clip are worked out, and the scissor stays
            // as the last drawn object left it.
            Graphic? first = null;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Graphic { Enabled: true } g) { first = g; break; }
            if (first == null) continue;

            UpdateClip(obj);
            var position = obj.WorldPosition;
            var scale = obj.WorldScale;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Graphic { Enabled: true } graphic) DrawGraphic(graphic, position, scale);
        }
        // The last object may have left a scissor on, which would cut whatever is drawn next.
        // Resetting the flag also makes the next Draw set its scissor anew, even for an equal
        // rectangle.
        if (_clipping) Raylib.EndScissorMode();
        _clipping = false;
    }

    // Every picture of the objects about to be drawn, faded out or not: what a screen change keeps.
    private HashSet<Sprite> PicturesIn(List<ViewObject> drawList)
    {
        _kept.Clear();
        foreach (var obj in drawList)
            foreach (var component in obj.Components)
                if (component is Graphic { Enabled: true, Picture: { } picture }) _kept.Add(picture);
        return _kept;
    }

    private void DrawGraphic(Graphic graphic, Vector3 position, Vector3 scale)
    {
        if (graphic.Color.A <= 0f || scale.X == 0f || scale.Y == 0f) return;
        var w = graphic.Size.X * scale.X;
        var h = graphic.Size.Y * scale.Y;
        // World: origin at the canvas centre, y up. Canvas: origin top left, y down.
        var x0 = position.X + graphic.Offset.X * scale.X - graphic.Pivot.X * w;
        var y0 = position.Y + graphic.Offset.Y * scale.Y - graphic.Pivot.Y * h;
        // A negative scale makes w or h negative, so the smaller x and the larger y are taken as
        // the left and top edges. With x0 = 50 and w = -100 the rectangle runs from -50 to 50
        // before the shift by half the canvas; the lost sign reaches DrawPicture as a flip.
        var left = MathF.Min(x0, x0 + w) + Canvas.Width / 2f;
        var top = Canvas.Height / 2f - MathF.Max(y0, y0 + h);
        var rect = new Rectangle(left, top, MathF.Abs(w), MathF.Abs(h));
        var tint = ToRaylib(graphic.Color);

        switch (graphic)
        {
            case TextLabel label:
                _fonts.Draw(label.Chars, label.Bold, label.RichText, rect, label.Align, label.FontSize * MathF.Abs(scale.Y), tint, ToRaylib(label.Outline), label.FitWidth);
                break;
            // Has to stand before the general Image case, which would match as well. An image with
            // neither picture nor two stops falls through to DrawPicture and becomes a plain
            // tinted rectangle.
            case Tilefall.Platform.Image { Picture: null, Gradient: { Length: >= 2 } stops }:
                DrawGradient(rect, tint, stops);
                break;
            case Tilefall.Platform.Image image:
                DrawPicture(image.Picture, rect, tint, w < 0, h < 0, image.Sliced, image.FillAmount, image.FillMethod);
                break;
            case SlicedSprite sliced:
                DrawPicture(sliced.Picture, rect, tint, w < 0, h < 0, true, 1f, FillMethod.Horizontal);
                break;
            default:
                DrawPicture(graphic.Picture, rect, tint, w < 0, h < 0, false, 1f, FillMethod.Horizontal);
                break;
        }
    }

    private void DrawPicture(Sprite? picture, Rectangle dest, RlColor tint, bool flipX, bool flipY, bool sliced, float fill, FillMethod method)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f || dest.Width <= 0f || dest.Height <= 0f) return;
        PictureTexture? picked = null;
        var hasTexture = picture != null && _textures.TryGet(picture, out picked);
        var texture = hasTexture ? picked!.Texture : default;

        var source = hasTexture ? new Rectangle(0, 0, texture.Width, texture.Height) : default;
        // A sliced picture with a texture is left whole here, since cutting its source would cut
        // its borders; a sliced one without a texture is only a rectangle and is cut like the
        // rest.
        if (fill < 1f && !(sliced && hasTexture))
        {
            // Bars fill from the left or from the bottom; cut the picture and the rectangle alike.
            if (method == FillMethod.Horizontal)
            {
                dest.Width *= fill;
                source.Width *= fill;
            }
            else
            {
                // With Y = 100, Height = 200 and fill = 0.25, cut is 150, leaving Y = 250 and
                // Height = 50. For a source 64 high, Y becomes 48 and Height 16; source.Y must
                // move first, while Height is still the full one.
                var cut = dest.Height * (1f - fill);
                dest.Y += cut;
                dest.Height -= cut;
                source.Y += source.Height * (1f - fill);
                source.Height *= fill;
            }
        }

        if (!hasTexture)
        {
            Raylib.DrawRectangleRec(dest, tint);
            return;
        }

        if (sliced && Slices.TryGet(picture!.Name, out var b))
        {
            if (fill < 1f) BeginFillClip(ref dest, fill, method);
            var info = new NPatchInfo
            {
                Source = new Rectangle(0, 0, texture.Width, texture.Height),
                Left = b.Left,
                Right = b.Right,
                Top = b.Top,
                Bottom = b.Bottom,
                Layout = NPatchLayout.NinePatch,
            };
            picked!.Require(PictureTexture.FilterForSliced(b.Left + b.Right, b.Top + b.Bottom, dest));
            Raylib.DrawTextureNPatch(texture, info, dest, Vector2.Zero, 0f, tint);
            if (fill < 1f) EndFillClip();
            return;
        }

        // Measured after the fill cut, which shrinks source and target alike, and before the
        // flips, while both sizes are still positive.
        picked!.Require(PictureTexture.FilterFor(source, dest));
        // raylib mirrors a picture when its source size is negative; the target rectangle stays
        // positive.
        if (flipX) source.Width = -source.Width;
        if (flipY) source.Height = -source.Height;
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>One band of vertex colours between each two stops: no texture, nothing to sample.</summary>
    private static void DrawGradient(Rectangle dest, RlColor tint, System.Numerics.Vector2[] stops)
    {
        // Both edges are rounded and the width taken between them: X = 10.4 and Width = 20.3 give
        // 10 to 31, so 21 pixels.
        var x = (int)MathF.Round(dest.X);
        var width = (int)MathF.Round(dest.X + dest.Width) - x;
        for (var i = 0; i + 1 < stops.Length; i++)
        {
            // A stop's X is its place from the top, 0 to 1, and its Y scales the tint's alpha.
            // Neighbouring bands round the same stop to the same row, so they meet without gap or
            // overlap. Stops that coincide or run backwards give no band.
            var top = (int)MathF.Round(dest.Y + dest.Height * Math.Clamp(stops[i].X, 0f, 1f));
            var bottom = (int)MathF.Round(dest.Y + dest.Height * Math.Clamp(stops[i + 1].X, 0f, 1f));
            if (bottom <= top) continue;
            var a = tint with { A = (byte)(tint.A * Math.Clamp(stops[i].Y, 0f, 1f) + 0.5f) };
            var b = tint with { A = (byte)(tint.A * Math.Clamp(stops[i + 1].Y, 0f, 1f) + 0.5f) };
            if (a.A == 0 && b.A == 0) continue;
            Raylib.DrawRectangleGradientV(x, top, width, bottom - top, a, b);
        }
    }

    // A sliced bar keeps its corners whole: it is drawn at full size and clipped to the filled part.
    private void BeginFillClip(ref Rectangle dest, float fill, FillMethod method)
    {
        // Works on a copy, since the caller still draws the full rectangle. For Y = 100, Height =
        // 80 and fill = 0.25 from the bottom, the part is Y = 160, Height = 20.
        var part = dest;
        if (method == FillMethod.Horizontal) part.Width *= fill;
        else
        {
            part.Y += dest.Height * (1f - fill);
            part.Height *= fill;
        }
        // raylib keeps one scissor, not a stack: a new one replaces the old, so the ancestors'
        // clip must be worked in here and set again in EndFillClip.
        if (_clipping) part = Intersect(part, _clip);
        Scissor(part);
    }

    private void EndFillClip()
    {
        if (_clipping) Scissor(_clip);
        else Raylib.EndScissorMode();
    }

    /// <summary>Clips to every scroll view and mask above the object, if any.</summary>
    private void UpdateClip(ViewObject obj)
    {
        Rectangle? clip = null;
        // Starts at the parent, so an object's own mask does not clip its own graphics. Each
        // enabled view or mask further up can only narrow the result.
        for (var p = obj.Parent; p != null; p = p.Parent)
        {
            Vector2 size;
            if (p.GetComponent<ScrollView>() is { Enabled: true } view) size = view.Size;
            else if (p.GetComponent<Mask>() is { Enabled: true } mask) size = mask.Size;
            else continue;
            var s = p.WorldScale;
            var w = size.X * MathF.Abs(s.X);
            var h = size.Y * MathF.Abs(s.Y);
            var centre = Canvas.WorldToScreen(new Vector2(p.WorldPosition.X, p.WorldPosition.Y));
            var r = new Rectangle(centre.X - w / 2f, centre.Y - h / 2f, w, h);
            clip = clip is { } inner ? Intersect(inner, r) : r;
        }
        if (clip is { } c)
        {
            // Siblings under one scroll view share a clip, so the scissor is not set again for
            // each of them.
            if (_clipping && SameRect(c, _clip)) return;
            _clip = c;
            _clipping = true;
            Scissor(c);
        }
        else if (_clipping)
        {
            _clipping = false;
            Raylib.EndScissorMode();
        }
    }

    private static void Scissor(Rectangle r)
    {
        // Rounds outwards so that partly covered edge pixels are kept: 10.4 to 20.2 becomes 10 to
        // 21, a width of 11.
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var right = (int)MathF.Ceiling(r.X + r.Width);
        var bottom = (int)MathF.Ceiling(r.Y + r.Height);
        Raylib.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var r = MathF.Min(a.X + a.Width, b.X + b.Width);
        var btm = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that do not meet give a size of 0, not a negative one, and a scissor of that
        // size lets nothing through.
        return new Rectangle(x, y, MathF.Max(0, r - x), MathF.Max(0, btm - y));
    }

    private static bool SameRect(Rectangle a, Rectangle b) =>
        a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    /// <summary>
    /// The cast drops fractions, so 0.5 is added to round: 0.5 gives 127.5 + 0.5 = 128. Clamping
    /// first keeps the value within a byte.
    /// </summary>
    private static RlColor ToRaylib(TfColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
    }
}
