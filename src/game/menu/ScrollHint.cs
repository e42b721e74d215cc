/*
 * Draws a track and a thumb beside a ScrollView, then moves the thumb every frame from the view's
 * scroll position. Build fixes the thumb's length once, so the view needs its size and content
 * height set before the call.
 */
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>A thin bar beside a scrolling view that shows how far down it is and how much there is.</summary>
public class ScrollHint : Component
{
    public ScrollView? view;
    public Image? imgThumb;
    public float fTrack;

    public static ScrollHint Build(ViewObject parent, ScrollView view, float panelHeight)
    {
        var track = view.Size.Y - 24;
        var x = SettingsPanel.Width / 2 - 14;
        var y = view.Owner.LocalY;
        SceneKit.Image(parent, "ScrollTrack", null, 6, track, x, y, MenuScreen.Muted.WithAlpha(0.25f));
        var hint = SceneKit.Obj(parent, "ScrollHint", x, y).AddComponent<ScrollHint>();
        hint.view = view;
        hint.fTrack = track;
        // The thumb is to the track as the view is to its content: a track of 976 with 1000 of
        // 2000 visible gives 488.
        hint.imgThumb = SceneKit.Image(hint.Owner, "Thumb", null, 6, track * view.Size.Y / view.ContentHeight, 0, 0, MenuScreen.Gold.WithAlpha(0.8f));
        hint.Place();
        return hint;
    }

    protected override void Update() => Place();

    private void Place()
    {
        if (view == null || imgThumb == null) return;
        var thumb = imgThumb.Size.Y;
        var at = view.MaxScroll <= 0 ? 0 : view.Scroll / view.MaxScroll;
        // With those numbers the thumb's centre runs from 244 at the top to -244 at the end.
        imgThumb.Owner.LocalY = fTrack / 2 - thumb / 2 - at * (fTrack - thumb);
    }
}
