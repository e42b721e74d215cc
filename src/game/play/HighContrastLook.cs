using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The high-contrast field: pale flat tiles, solid lanes and tap line, the background art and
/// the dark shade at the field's ends dimmed, all standing out from the field by at least 4.5:1.
/// Switches the field's pictures whenever the option changes, and back again.
/// </summary>
public class HighContrastLook : Component
{
    public Image? imgBackground;
    public List<Image> lstLanes = new();
    public Image? imgTapLine;
    public Image? imgFieldShade;
    /// <summary>Where the tiles live; every tile below it is restyled.</summary>
    public ViewObject? UIManager;

    public static readonly Color LaneColor = Color.FromBytes(176, 190, 236);
    public static readonly Color TapLineColor = Color.FromBytes(255, 214, 92);
    /// <summary>The background art is drawn at this brightness.</summary>
    public const float BackgroundDim = 0.35f;

    private Sprite? _lane, _tapLine, _tile, _tileHc, _long, _longHc;
    private Color _laneTint, _shadeTint;
    private Vector2 _tapLineSize;
    private bool _on;
    private int _version = -1;

    public static HighContrastLook Build(MainScene main)
    {
        var look = main.GAMEPLAY.AddComponent<HighContrastLook>();
        look.imgBackground = main.GAMEPLAY.Find("Background")?.GetComponent<Image>();
        foreach (var child in main.GAMEPLAY.Children)
            if (child.Name == "Lane" && child.GetComponent<Image>() is { } lane) look.lstLanes.Add(lane);
        look.imgTapLine = main.GAMEPLAY.Find("TapLine")?.GetComponent<Image>();
        look.imgFieldShade = main.OnGame.Find("FieldShade")?.GetComponent<Image>();
        look.UIManager = main.UIManager;
        return look;
    }

    protected override void Awake()
    {
        _lane = Sprite.Get("lane_line");
        _tapLine = Sprite.Get("tap_line");
        _tile = Sprite.Get("tile_short");
        _tileHc = Sprite.Get("tile_short_hc");
        _long = Sprite.Get("tile_long_body");
        _longHc = Sprite.Get("tile_long_body_hc");
    }

    protected override void Start()
    {
        if (lstLanes.Count > 0) _laneTint = lstLanes[0].Color;
        if (imgFieldShade != null) _shadeTint = imgFieldShade.Color;
        if (imgTapLine != null) _tapLineSize = imgTapLine.Size;
        Restyle();
    }

    // Tiles join the field from the pool at any time, so the look is checked every frame; it is
    // only redone when the option changed.
    protected override void Update()
    {
        if (_version != ComfortSettings.iLookVersion || _on != ComfortSettings.isHighContrast) Restyle();
    }

    public void Restyle()
    {
        _version = ComfortSettings.iLookVersion;
        _on = ComfortSettings.isHighContrast;
        if (imgBackground != null) imgBackground.Color = _on ? new Color(BackgroundDim, BackgroundDim, BackgroundDim) : Color.White;
        foreach (var lane in lstLanes)
        {
            lane.Picture = _on ? null : _lane;
            lane.Color = _on ? LaneColor : _laneTint;
        }
        if (imgTapLine != null)
        {
            imgTapLine.Picture = _on ? null : _tapLine;
            imgTapLine.Color = _on ? TapLineColor : Color.White;
            imgTapLine.Size = _on ? new Vector2(_tapLineSize.X, 5) : _tapLineSize;
        }
        if (imgFieldShade != null) imgFieldShade.Color = _on ? _shadeTint.WithAlpha(0.35f) : _shadeTint;
        if (UIManager != null) RestyleTiles(UIManager);
    }

    private void RestyleTiles(ViewObject obj)
    {
        if (obj.GetComponent<InfoNode>() is { } node)
        {
            if (node.sprNodeDefault != null) node.sprNodeDefault.Picture = _on ? _tileHc : _tile;
            if (node.sprNodeLong != null) node.sprNodeLong.Picture = _on ? _longHc : _long;
        }
        foreach (var child in obj.Children) RestyleTiles(child);
    }
}
