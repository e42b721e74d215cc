namespace Tilefall.Game;

/// <summary>A finger that went down on a tile and has not been seen lifting.</summary>
public class infoTouch
{
    public int idTouch;
    public InfoNode Node;

    public infoTouch(int newTouchId, InfoNode Node)
    {
        idTouch = newTouchId;
        this.Node = Node;
    }
}
