using System.Globalization;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// A short line over the menu that says why a press did nothing, such as too little gold for
/// a level ("Not enough gold: 40 more needed", with the +20 gold button lit up as the way to
/// more). It stays a few seconds and fades; a new notice replaces it.
/// </summary>
public class MenuNotice : Component
{
    public static MenuNotice? instance;

    public const float ShowSeconds = 2.6f;

    public Image? imgBack;
    public TextLabel? txtNotice;
    /// <summary>The ring lit behind the +20 gold button.</summary>
    public Image? imgGoldRing;

    private float _left;

    protected override void Awake()
    {
        instance ??= this;
    }

    public static MenuNotice Build(ViewObject menu, ViewObject goldButton)
    {
        var notice = menu.AddComponent<MenuNotice>();
        var back = SceneKit.Image(menu, "Notice", "tab_off", 640, 72, 0, 462, Color.FromBytes(30, 22, 60));
        back.Sliced = true;
        var text = SceneKit.Label(back.Owner, "txtNotice", "", 28, 0, 0, 590, 50, MenuScreen.Gold);
        text.FitWidth = true;
        back.Owner.SetActive(false);
        notice.imgBack = back;
        notice.txtNotice = text;

        // Under the button, drawn before it: a gold halo just outside its edge.
        var ring = SceneKit.Image(goldButton.Parent!, "GoldRing", "tab_on", 146, 80, goldButton.LocalX, goldButton.LocalY);
        ring.Sliced = true;
        ring.Owner.SetActive(false);
        // The button goes after the ring in its parent's drawing order.
        var bar = goldButton.Parent;
        goldButton.SetParent(null);
        goldButton.SetParent(bar);
        notice.imgGoldRing = ring;
        return notice;
    }

    /// <summary>A level costs <paramref name="missing"/> gold more than the player has.</summary>
    public void NotEnoughGold(int missing)
    {
        Show("Not enough gold: " + missing.ToString(CultureInfo.InvariantCulture) + " more needed");
        if (imgGoldRing == null) return;
        Tweens.Kill(imgGoldRing, false);
        imgGoldRing.Owner.SetActive(true);
        imgGoldRing.Alpha = 1f;
        // A few slow pulses draw the eye; with reduced motion it simply stays lit.
        if (!ComfortSettings.ReducedMotion) Tweens.Fade(imgGoldRing, 0.35f, 0.4f).SetLoops(6, LoopType.Yoyo);
    }

    public void Show(string text)
    {
        if (txtNotice == null || imgBack == null) return;
        txtNotice.Text = text;
        Tweens.Kill(imgBack, false);
        Tweens.Kill(txtNotice, false);
        imgBack.Alpha = 1f;
        txtNotice.Alpha = 1f;
        imgBack.Owner.SetActive(true);
        _left = ShowSeconds;
        Host.Events.Event("notice").Field("text", text).End();
    }

    protected override void Update()
    {
        if (_left <= 0) return;
        _left -= DeltaTime;
        if (_left > 0) return;
        imgGoldRing?.Owner.SetActive(false);
        if (imgBack == null || txtNotice == null) return;
        var back = imgBack;
        Tweens.Fade(back, 0, 0.3f);
        Tweens.Fade(txtNotice, 0, 0.3f).OnComplete(() => back.Owner.SetActive(false));
    }
}
