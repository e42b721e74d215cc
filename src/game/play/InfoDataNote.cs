namespace Tilefall.Game;

/// <summary>One note of a chart, as read.</summary>
public class InfoDataNote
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
