using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Gives the cards in the list's view a face each and takes it back when they leave, so a
/// catalogue of thousands draws and updates only the handful of cards on screen. Faces are
/// copies of the card template, made when first needed and kept in <see cref="Parking"/> while
/// unused. A face's parts go straight under the card they dress, so a card's button has the
/// path it always had ("Levels/12/ButtonPlay"). Runs after the list's layout each frame, and at once whenever the list scrolls.
/// </summary>
public class CardPool : Component
{
    public ViewObject? objTemplate;
    public ScrollView? View;
    public VerticalLayout? Layout;
    /// <summary>An inactive object outside the list where spare faces wait.</summary>
    public ViewObject? Parking;

    public readonly List<CardFace> lstFree = new();
    public readonly List<CardFace> lstWorn = new();

    protected override void Update() => Refresh();

    /// <summary>Faces off the cards that left the view (or were hidden), onto the cards now in it.</summary>
    public void Refresh()
    {
        var content = View?.Content;
        if (content == null || Layout == null) return;
        if (View!.ItemHeight <= 0) View.ItemHeight = Layout.ItemHeight;

        for (var i = lstWorn.Count - 1; i >= 0; i--)
        {
            var face = lstWorn[i];
            var card = face.card;
            if (card != null && card.face == face && InView(card.Owner, content)) continue;
            card?.TakeOff();
            Park(face);
            lstWorn.RemoveAt(i);
        }

        // Straight to the cards at the view once the layout has placed them all: no walk over thousands.
        var (first, sorted) = View.FirstItemInView();
        var children = content.Children;
        for (var i = first; i < children.Count; i++)
        {
            var child = children[i];
            if (!InView(child, content))
            {
                if (sorted && View.IsBelowView(child)) break;
                continue;
            }
            var card = child.GetComponent<InfoLevel>();
            if (card == null || card.face != null) continue;
            var face = Take();
            if (face == null) return;
            foreach (var part in face.parts) part.SetParent(child);
            card.Wear(face);
            lstWorn.Add(face);
        }
    }

    private bool InView(ViewObject card, ViewObject content) =>
        card.ActiveSelf && !card.IsDestroyed && card.Parent == content && View!.Shows(card);

    private CardFace? Take()
    {
        if (lstFree.Count > 0)
        {
            var face = lstFree[^1];
            lstFree.RemoveAt(lstFree.Count - 1);
            return face;
        }
        return objTemplate?.Clone(Parking, "Face").GetComponent<CardFace>();
    }

    private void Park(CardFace face)
    {
        face.card = null;
        foreach (var part in face.parts) part.SetParent(face.Owner);
        lstFree.Add(face);
    }
}
