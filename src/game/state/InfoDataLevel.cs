namespace Tilefall.Game;

/// <summary>One level of the catalogue, exactly as the catalogue file gives it.</summary>
public class InfoDataLevel
{
    public int idLevel;
    public string nameLevel;
    public string singer;
    public float speed;
    public int type;
    public int price;
    public int status;
    public int plusup;
    /// <summary>Made by an import from the player's own song: free, played from its local file, deletable.</summary>
    public bool isImported;
    /// <summary>An imported level the player deleted: its id stays taken, so a later import never inherits its stars, and it shows no card.</summary>
    public bool isDeleted;

    public InfoDataLevel(int idLevel, string nameMap, string singer, float speed, int type, int price, int status, int plusup)
    {
        this.idLevel = idLevel;
        nameLevel = nameMap;
        this.singer = singer;
        this.speed = speed;
        this.type = type;
        this.price = price;
        this.status = status;
        this.plusup = plusup;
    }

    public override string ToString() => $"{idLevel} {nameLevel}";
}
