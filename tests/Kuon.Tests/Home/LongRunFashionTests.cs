/*
 * Plays thirty days of one fashion show and one dressing each in a single home, looking for
 * anything that builds up or is left behind. Each event is driven as a player would: wait for a
 * talk label, end the talk, choose an answer. After each one AssertHomeAsItWas compares the
 * interface, the load callbacks, the live components and the outfit record with their expected
 * state, and the clock then moves on a day. Because the rig is never rebuilt, a leftover from one
 * day carries into all later ones.
 */
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using ShowLabel = Kuon.Home.CharaStateFashionShow.TalkLabel;
using DressLabel = Kuon.Home.CharaStateOkigae.TalkLabel;
using Situation = Kuon.Home.CharaStateOkigae.Situation;

namespace Kuon.Tests.Home;

public class LongRunFashionTests
{
    /// <summary>
    /// Others is how often another outfit is asked for within each show and each dressing.
    /// </summary>
    private const int Days = 30, Others = 10;

    [Fact]
    public void Thirty_days_of_a_show_and_a_dressing_a_day_leave_the_home_as_it_was_and_the_record_bounded()
    {
        using var r = new OutfitShowRig(d =>
        {
            OutfitShowRig.OwnAll(d);
            // near the record's limit, so the month passes it
            for (int i = 0; i < OkigaeUserData.CoordinateMax - 5; i++)
                d.CharacterData.OkigaeData.CoordinateRecord.Add(new CoordinateData([11000, 12000, 13000]));
        });
        using var log = new LogLines();
        var ui = r.H.Scene.homeUI!;
        // Taken before the first event, so a load callback left registered by any later one raises
        // the count for good.
        int callbacks = LoadSystem.Instance!.LoadEndCallBackCount;
        // Counts components, so one left on a surviving object is noticed as well as a leftover
        // object.
        int Live() => EngineObject.FindObjectsOfType<Component>(true).Count;
        // the same outfit before and after: as many live objects as before (a changed outfit has other parts)
        void AssertHomeAsItWas(string when, int? live)
        {
            Assert.False(r.Choices.isShortChoice, when);
            Assert.Equal(("", ""), r.Talk.Customize);
            Assert.False(r.Talk.InputDisabled, when);
            Assert.False(r.Provider.fashionShowWall!.ActiveSelf, when);
            Assert.All(ui.fashionOffUi, go => Assert.True(go.ActiveSelf, when));
            Assert.False(r.Provider.fashionCoordinateName!.IsShown, when);
            Assert.Equal(callbacks, LoadSystem.Instance!.LoadEndCallBackCount);
            // Null skips the count, for the first show and for dressings that were accepted.
            if (live != null) Assert.Equal(live.Value, Live());
            Assert.True(OutfitShowRig.Save.CharacterData.OkigaeData.CoordinateRecord.Count <= OkigaeUserData.CoordinateMax, when);
        }
        for (int day = 0; day < Days; day++)
        {
            // The log keeps growing over the month, so the show is judged by the difference:
            // exactly one more music line.
            int music = log.Lines.Count(l => l.Contains("ファッションショーBGM"));
            // A copy is needed, since the show may change the saved list in place and the
            // comparison would then be of the list with itself.
            var own = OutfitShowRig.Save.CharacterData.ClothesIds.ToList();
            int before = Live();
            r.BeginShow();
            r.UntilShow(ShowLabel.FS_WAIT_);
            r.End();
            // Answer 2 asks for another outfit and leads back to the same question; after ten
            // rounds, answer 3 below leaves the show.
            for (int i = 0; i < Others; i++)
            {
                r.UntilShow(ShowLabel.FS_HOW_1_);
                r.Choose(2);
                r.UntilShow(ShowLabel.FS_CHANGE_ANOTHER_);
                r.End();
            }
            r.UntilShow(ShowLabel.FS_HOW_1_);
            r.Choose(3);
            r.UntilShow(ShowLabel.FS_COORD_EXIT_);
            r.End();
            r.UntilHome();
            Assert.Equal(music + 1, log.Lines.Count(l => l.Contains("ファッションショーBGM")));
            Assert.Equal(own, OutfitShowRig.Save.CharacterData.ClothesIds);
            AssertHomeAsItWas($"day {day}, after the show", day == 0 ? null : before);

            var worn = OutfitShowRig.Save.CharacterData.ClothesIds.ToList();
            before = Live();
            // Cycles through the three situations. The labels are found by the same offset, so the
            // three talks of a group must stay adjacent and in the order of Situation: day 4 gives
            // 4 % 3 = 1, the second wait talk.
            r.BeginDressing((Situation)(day % 3));
            r.Until(Kuon.Data.Master.CharaInfo.Talk.Identifier.SituationOkigae, (int)DressLabel.SO_WAIT_DATING_ + day % 3);
            r.End();
            // Runs eleven times for ten changes: the last round stops at the question, leaving its
            // answer to the code below.
            for (int i = 0; i <= Others; i++)
            {
                r.UntilDressing(DressLabel.SO_HOW_1_);
                r.End();
                r.Until(Kuon.Data.Master.CharaInfo.Talk.Identifier.SituationOkigae, (int)DressLabel.SO_HOW_DATING_ + day % 3);
                if (i == Others) break;
                r.Choose(2);
                r.UntilDressing(DressLabel.SO_CHANGE_ANOTHER_);
                r.End();
            }
            // give up on odd days, accept on even ones
            if (day % 2 == 1)
            {
                // Giving up must bring back what she wore before the dressing, however many
                // outfits were tried.
                r.Choose(3);
                r.UntilDressing(DressLabel.SO_EXIT_);
                r.End();
                r.UntilHome();
                Assert.Equal(worn, OutfitShowRig.Save.CharacterData.ClothesIds);
            }
            else
            {
                r.Choose(0);
                // Accepting leads either to the level-up talk or to one of the closing talks. In
                // the pattern "and" binds tighter than "or", so the two bounds form one range
                // beside SO_LEVEL_UP.
                Assert.True(r.H.Rig.StepUntil(() => r.Talk.IsTalk && r.Last.Identifier == Kuon.Data.Master.CharaInfo.Talk.Identifier.SituationOkigae
                    && r.Last.Id is (int)DressLabel.SO_LEVEL_UP or >= (int)DressLabel.SO_END_DATING_ and <= (int)DressLabel.SO_END_TIGHTLY_, 300));
                r.End();
                r.UntilHome();
            }
            AssertHomeAsItWas($"day {day}, after the dressing", day % 2 == 1 ? before : null);
            r.H.Session.Clock.Now = r.H.Session.Clock.Now.AddDays(1);
        }
        // The record began five short of the limit, so ending exactly on it shows both that
        // outfits were added and that the limit held.
        Assert.Equal(OkigaeUserData.CoordinateMax, OutfitShowRig.Save.CharacterData.OkigaeData.CoordinateRecord.Count);
    }
}
