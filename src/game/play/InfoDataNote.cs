namespace Tilefall.Game;

/// <summary>One note of a chart, as read: a value, so a chart of a million notes is one array of 20-byte entries.</summary>
public struct InfoDataNote
{
    public int id;
    public int start;
    public int end;
    public int multi;
    public int type;

    public InfoDataNote(int id, int start, int end, int multi, int type)
    {
        this.id = id;
        this.start = start;
        this.end = end;
        this.multi = multi;
        this.type = type;
    }
}
