using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Home;

namespace Kuon.Data.Records;

/// <summary>Progress of the dress-up feature.</summary>
public sealed class OkigaeUserData
{
    public const int CoordinateMax = 40;

    private int level = 1;
    private int exp;
    private List<CoordinateData> coordinateRecord = new();
    private List<ClothesInfo.InnerTypes.InnerType> fixParts = new();
    private int lastFashionshowDate;
    private int lastExpDate;
    private int lastExpPoint;

    public int Level { get => level; set => level = value; }
    public int Exp => exp;
    public List<CoordinateData> CoordinateRecord => coordinateRecord;
    /// <summary>Inner-type slots the user fixed for the generator.</summary>
    public List<ClothesInfo.InnerTypes.InnerType> FixParts => fixParts;
    public int LastFashionshowDate { get => lastFashionshowDate; set => lastFashionshowDate = value; }
    public int LastExpDate { get => lastExpDate; set => lastExpDate = value; }
    public int LastExpDatePoint { get => lastExpPoint; set => lastExpPoint = value; }

    /// <summary>Appends an outfit, dropping the oldest when the record is full.</summary>
    public void AddCordinateRecord(CoordinateData coord)
    {
        while (coordinateRecord.Count >= CoordinateMax) coordinateRecord.RemoveAt(0);
        coordinateRecord.Add(coord);
    }

    public void ClearCoordinateRecord(CharaStateOkigae.Situation situ)
    {
        Debug.Log("組み合わせデータクリア: " + situ);
        coordinateRecord.RemoveAll(c => c.Situation == situ);
    }

    /// <summary>Adds points (or takes them away), never below 0 nor past the largest int.</summary>
    public void AddExp(int pt) => exp = (int)Math.Clamp((long)exp + pt, 0, int.MaxValue);
}
