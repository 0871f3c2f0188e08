using Kuon.Frame.Util;
using Kuon.Home;

namespace Kuon.Data.Records;

/// <summary>One saved or generated outfit.</summary>
public sealed class CoordinateData
{
    private int[] clothIdList = [];
    private uint[] colorList = [];
    private string coordName = "";
    private string userInputCoordName = "";
    private long createTime;
    private string fileName = "";
    private int memorialDate;
    private int commentIndex;
    private int situation;

    /// <summary>An empty outfit: no clothes, no colours, creation time 0.</summary>
    public CoordinateData() { }

    /// <summary>An outfit of the given clothes (each once) in the current character's colours, made now.</summary>
    public CoordinateData(IEnumerable<int> clothIds) : this(clothIds, RecordServices.CurrentSaveData()?.CharacterData) { }

    public CoordinateData(IEnumerable<int> clothIds, CharacterData? character)
    {
        clothIdList = clothIds.Distinct().ToArray();
        colorList = clothIdList.Select(id => (character?.GetChangeColor(id) ?? HSV.White).Pack()).ToArray();
        createTime = DateTimeEx.Now.ToBinary();
    }

    public int[] ClothIdList { get => clothIdList; set => clothIdList = value; }
    public uint[] ColorList { get => colorList; set => colorList = value; }
    public string CoordName { get => coordName; set => coordName = value; }
    public string UserInputCoordName { get => userInputCoordName; set => userInputCoordName = value; }
    /// <summary>Binary form of the creation time (0 for an empty outfit).</summary>
    public long CreateTimeBinary { get => createTime; set => createTime = value; }
    public DateTime CreateTime => DateTime.FromBinary(createTime);
    public string FileName { get => fileName; set => fileName = value; }
    public int MemorialDate { get => memorialDate; set => memorialDate = value; }
    public int CommentIndex { get => commentIndex; set => commentIndex = value; }
    public CharaStateOkigae.Situation Situation { get => (CharaStateOkigae.Situation)situation; set => situation = (int)value; }
    public bool IsEmpty => clothIdList.Length == 0;
}
