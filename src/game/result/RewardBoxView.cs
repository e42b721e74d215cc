using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The end screen's reward box, on the object that carries <see cref="BoxReward"/>: the
/// pressable box (bottom, lid and ad badge), its lights, the backdrop of the opening and
/// the "+100" message, wired to the ad manager's reward-box outcome.
/// </summary>
public static class RewardBoxView
{
    private static readonly Color Dim = Color.FromBytes(4, 6, 20, 190);
    private static readonly Color Gold = Color.FromBytes(255, 214, 92);

    /// <summary>Where the box sits on the end screen.</summary>
    public const float BoxY = -450f;
    /// <summary>The message waits off the right edge before its first showing.</summary>
    public const float MessageStartX = 720f;

    public static ViewObject Build(MainScene main, ViewObject screen)
    {
        var root = SceneKit.Obj(screen, "objBoxReward", 0, BoxY, active: false);
        var box = root.AddComponent<BoxReward>();

        // While the box opens the rest of the screen dims and takes no presses.
        var back = SceneKit.Obj(root, "BackBox", active: false);
        SceneKit.Image(back, "Dim", "white", Canvas.Width, Canvas.Height, 0, -BoxY, Dim).BlocksPointer = true;
        SceneKit.Image(back, "Glow", "box_back", 520, 520, 0, 20);
        box.BackBox = back;

        var light = SceneKit.Obj(root, "LightBox", 0, 40, active: false);
        box.Light1 = SceneKit.Image(light, "Light1", "box_light", 460, 460);
        box.Light2 = SceneKit.Image(light, "Light2", "light_glow", 300, 300);
        box.LightBox = light;

        var button = SceneKit.Button(root, "BoxButton", null, 250, 250, 0, 0, box.ButtonRewardEndGame_Click);
        // The button's own picture stays empty: the box is drawn by its parts.
        button.Owner.RequireComponent<Image>().Alpha = 0f;
        var down = SceneKit.Image(button.Owner, "BoxDown", "box_down", 210, 154, 0, -26);
        // The lid rests on the box at local y 0 and flies up from there.
        var up = SceneKit.Image(button.Owner, "BoxUp", "box_up", 224, 105);
        up.Offset = new Vector2(0, 62);
        var badge = SceneKit.Image(button.Owner, "BoxAds", "box_ads", 74, 74, 92, -86);
        foreach (var part in new[] { down, up, badge }) part.Alpha = 0f;
        box.BoxDown = down;
        box.BoxUp = up;
        box.BoxAds = badge;
        box.BoxButton = button.Owner;
        button.Owner.SetActive(false);

        var message = SceneKit.Obj(root, "MessReward", MessageStartX, 430, active: false);
        SceneKit.Image(message, "Panel", "panel", 420, 150).Sliced = true;
        SceneKit.Image(message, "Icon", "gold_icon", 76, 76, -92, 0);
        var amount = SceneKit.Label(message, "Amount", "+" + BoxReward.RewardGold, 64, 40, 0, 220, 90, Gold);
        amount.Outline = Color.Black.WithAlpha(0.4f);
        box.MessReward = message;

        return root;
    }
}
