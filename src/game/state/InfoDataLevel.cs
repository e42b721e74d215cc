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
