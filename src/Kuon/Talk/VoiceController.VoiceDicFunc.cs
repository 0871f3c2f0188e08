namespace Kuon.Talk;

public sealed partial class VoiceController
{
    /// <summary>One keyword dictionary: its file, the keyword number of its first hit, and its keyword entries.</summary>
    public sealed class VoiceDicFunc(string dicName, int wordStartNo, VoiceDicFunc.Param[] paramss)
    {
        /// <summary>One entry handed to the spotting library: keyword id −1 stands for every keyword.</summary>
        public readonly record struct Param(short keywordID, short aThreshold, short silDiscount);

        public string DicName { get; } = dicName;
        public int WordStartNo { get; } = wordStartNo;
        public IReadOnlyList<Param> paramss { get; } = paramss;
    }
}
