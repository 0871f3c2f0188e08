using Kuon.Engine.Core;

namespace Kuon.Data.Master;

/// <summary>The courses of the study mini-game and their rewards.</summary>
public sealed class StudyInfo : MasterDataTable
{
    public Study StudySheet { get; init; } = new();

    /// <summary>One course. Each reward array: element 0 a failed or normal study, element 1 a great one.</summary>
    public sealed class StudyParam
    {
        public int level { get; init; }
        public int difficulty { get; init; }
        /// <summary>Sync needed, in hundredths.</summary>
        public int mustSync { get; init; }
        public string name { get; init; } = "";
        public IReadOnlyList<int> coinRate { get; init; } = [];
        public IReadOnlyList<int> coinMin { get; init; } = [];
        public IReadOnlyList<int> coinMax { get; init; } = [];
        public IReadOnlyList<int> expRate { get; init; } = [];
        public IReadOnlyList<int> expMin { get; init; } = [];
        public IReadOnlyList<int> expMax { get; init; } = [];
        public IReadOnlyList<int> ticketRate { get; init; } = [];
        public IReadOnlyList<int> ticketMin { get; init; } = [];
        public IReadOnlyList<int> ticketMax { get; init; } = [];
    }

    public sealed class Study : MasterSheet<StudyParam>
    {
        /// <summary>Shares in percent of normal and great results among successful studies.</summary>
        public enum Result
        {
            Normal = 90,
            Great = 10,
        }

        public enum CoolTime
        {
            Time = 3,
        }

        public enum Magni
        {
            Greate = 200,
            Ads = 200,
        }
    }
}
