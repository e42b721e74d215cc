using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The looks of one level card: head, name, singer, stars, badges and buttons. The list keeps a
/// few of them and moves each to whichever card is in view (<see cref="CardPool"/>); its buttons
/// act for the card it is on.
/// </summary>
public class CardFace : Component
{
    public Image? HEADLEVEL;
    public Image? BESTSTAR;
    public Image? ButtonFAV;
    public TextLabel? NAMESONG;
    public TextLabel? SINGER;
    public TextLabel? priceLockMoney;
    public TextLabel? txtBest;
    public TextLabel? txtLength;
    public ViewObject? ButtonLock;
    public ViewObject? ButtonAds;
    public ViewObject? ButtonPlay;
    public ViewObject? ButtonPractice;
    public ViewObject? HOT;
    public ViewObject? NEW;
    /// <summary>Deletes an imported level, after asking; hidden on every other card.</summary>
    public ViewObject? ButtonDelete;
    public Sprite? sprFavOn;
    public Sprite? sprFavOff;

    /// <summary>The face's parts in drawing order: they move under the card the face dresses and back.</summary>
    public ViewObject[] parts = Array.Empty<ViewObject>();

    /// <summary>The card wearing this face, or null while it waits in the pool.</summary>
    public InfoLevel? card;

    public void Button_Play_Click() => card?.Button_Play_Click();
    public void Button_Practice_Click() => card?.Button_Practice_Click();
    public void Button_Ads_Click() => card?.Button_Ads_Click();
    public void Button_LockClick() => card?.Button_LockClick();
    public void ButtonFAV_Click() => card?.ButtonFAV_Click();
    public void Button_Delete_Click() => card?.Button_Delete_Click();
}
