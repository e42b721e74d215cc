using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>Small makers for the scene's view objects, so the builders read as layout.</summary>
public static class SceneKit
{
    public static ViewObject Obj(ViewObject parent, string name, float x = 0, float y = 0, bool active = true)
    {
        var obj = new ViewObject(parent, name) { LocalPosition = new Vector3(x, y, 0) };
        if (!active) obj.SetActive(false);
        return obj;
    }

    /// <summary>An image on its own object; <paramref name="sprite"/> null draws a flat colour.</summary>
    public static Image Image(ViewObject parent, string name, string? sprite, float width, float height,
        float x = 0, float y = 0, Color? color = null)
    {
        var image = Obj(parent, name, x, y).AddComponent<Image>();
        image.Picture = sprite == null ? null : Sprite.Get(sprite);
        image.Size = new Vector2(width, height);
        if (color is { } c) image.Color = c;
        return image;
    }

    public static TextLabel Label(ViewObject parent, string name, string text, float fontSize,
        float x = 0, float y = 0, float width = 600, float height = 80, Color? color = null)
    {
        var label = Obj(parent, name, x, y).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Size = new Vector2(width, height);
        if (color is { } c) label.Color = c;
        return label;
    }

    /// <summary>A button with its picture on the same object; clicks go to <paramref name="onClick"/>.</summary>
    public static Button Button(ViewObject parent, string name, string? sprite, float width, float height,
        float x, float y, Action? onClick = null)
    {
        var image = Image(parent, name, sprite, width, height, x, y);
        var button = image.Owner.AddComponent<Button>();
        button.Size = new Vector2(width, height);
        if (onClick != null) button.OnClick.Add(onClick);
        return button;
    }
}
