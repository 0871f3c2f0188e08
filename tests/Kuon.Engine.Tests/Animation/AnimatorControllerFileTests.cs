/*
 * Parses controllers from JSON text, attaches them to a small layered model and checks what the
 * animator writes into the model's parameters and parts. Most tests share the Home controller and
 * the model built by Model, whose names A, B and P have to match the clip tracks. Time moves only
 * when a test steps the headless session or calls Advance, so the expected values follow from the
 * key times. The last tests feed damaged text to the parser and to the content loader, which
 * answer differently: the parser throws, the loader returns null.
 */
using System.Text.Json;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using static Kuon.TestSupport.Drawing.ModelSamples;

namespace Kuon.Engine.Tests.Animation;

/// <summary>Controllers read from files driving a model: layers, tagged states, transitions on int, bool and trigger, behaviours, swaps.</summary>
public class AnimatorControllerFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own
    /// session and disposes it at the end.
    /// </summary>
    private readonly HeadlessSession session = new();

    public void Dispose() => session.Dispose();

    /// <summary>
    /// The numbers here are what the tests calculate with. Clip idle takes A from 0 to 10 and back
    /// in two seconds, and blink takes B from 1 to 0 and back in one. Talk needs both its trigger
    /// and SelectNo 3, and leaves by exit time alone. Shy plays the same clip but lasts as long as
    /// IsSwipe is true. Changing a key, length or threshold changes the expected values below.
    /// </summary>
    private const string Home = """
    {
      "format": "kuon-controller", "version": 1,
      "parameters": [
        { "name": "State", "type": "int" }, { "name": "Talk", "type": "trigger" }, { "name": "IsSwipe", "type": "bool" },
        { "name": "SelectNo", "type": "int", "default": -1 }
      ],
      "clips": [
        { "name": "idle", "length": 2, "loop": true, "tracks": [ { "property": "parameter", "name": "A", "keys": [[0, 0], [1, 10], [2, 0]] } ] },
        { "name": "sleep", "length": 1, "loop": true, "tracks": [ { "property": "parameter", "name": "A", "keys": [[0, -20]] }, { "property": "part", "name": "P", "keys": [[0, 0.25]] } ] },
        { "name": "talk", "length": 1, "tracks": [ { "property": "parameter", "name": "A", "keys": [[0, 30], [1, 30]] } ] },
        { "name": "blink", "length": 1, "loop": true, "tracks": [ { "property": "parameter", "name": "B", "keys": [[0, 1], [0.5, 0], [1, 1]] } ] }
      ],
      "layers": [
        { "name": "Base", "default": "Idle",
          "states": [
            { "name": "Idle", "tag": "Idle", "clip": "idle", "behaviours": [ { "type": "Count", "data": { "step": 2 } } ] },
            { "name": "Sleep", "tag": "Sleep", "clip": "sleep" },
            { "name": "Talk", "tag": "Talk", "clip": "talk" },
            { "name": "Shy", "tag": "Talk", "clip": "talk" }
          ],
          "transitions": [
            { "from": "Idle", "to": "Sleep", "conditions": [ { "parameter": "State", "mode": "equals", "threshold": 1 } ] },
            { "from": "Sleep", "to": "Idle", "conditions": [ { "parameter": "State", "mode": "equals", "threshold": 0 } ] },
            { "from": "Idle", "to": "Talk", "duration": 0.5, "conditions": [ { "parameter": "Talk", "mode": "if" }, { "parameter": "SelectNo", "mode": "equals", "threshold": 3 } ] },
            { "from": "Idle", "to": "Shy", "conditions": [ { "parameter": "IsSwipe", "mode": "if" } ] },
            { "from": "Talk", "to": "Idle", "exitTime": 1 },
            { "from": "Shy", "to": "Idle", "conditions": [ { "parameter": "IsSwipe", "mode": "ifNot" } ] }
          ] },
        { "name": "Blink", "weight": 1, "default": "Blink1", "states": [ { "name": "Blink1", "clip": "blink" } ] }
      ]
    }
    """;

    private static LayeredModel Model()
    {
        var d = Describe(10, 10, 0, 10);
        // B rests at 1, which differs from the 0 that the blink clip reaches halfway. That lets a
        // test tell a silent blink layer from a running one.
        d.Parameters = [Parameter("A", -50, 50), Parameter("B", 0, 1, 1)];
        d.Parts = [new() { Name = "P" }];
        d.Drawables = [Rect("D", 0, 0, 10, 10, part: "P")];
        return Build(d).Instantiate();
    }

    [Fact]
    public void A_controller_file_drives_the_models_parameters_and_parts_on_its_layers()
    {
        var m = Model();
        var a = m.GetComponent<Animator>()!;
        a.Controller = AnimatorControllerFile.Parse(Home);
        Assert.Equal(2, a.LayerCount);
        Assert.Equal(-1, a.GetInteger("SelectNo"));
        // Half a second is halfway to idle's key of 10 at one second, so A is 5. The same moment
        // is the middle key of blink, so B is 0.
        session.StepSeconds(0.5f);
        Assert.Equal(5, m.FindParameter("A")!.Value, 0);
        Assert.Equal(0, m.FindParameter("B")!.Value, 1); // the blink layer at its middle
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsTag("Idle"));

        a.SetInteger("State", 1);
        session.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Sleep"));
        // The state name is checked after one step and the pose after a second one. The sleep clip
        // has single keys, so A and P are constant however long it plays.
        session.Step();
        Assert.Equal(-20, m.FindParameter("A")!.Value);
        Assert.Equal(0.25f, m.FindPart("P")!.Opacity);
        a.SetInteger("State", 0);
        session.Step(2);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(1, m.FindPart("P")!.Opacity); // back to its default: nothing writes it now
    }

    [Fact]
    public void Triggers_fire_once_whether_set_as_triggers_or_as_bools_and_wait_for_their_other_conditions()
    {
        var m = Model();
        var a = m.GetComponent<Animator>()!;
        a.Controller = AnimatorControllerFile.Parse(Home);
        a.SetTrigger("Talk"); // SelectNo is not 3 yet: the trigger waits
        session.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.SetInteger("SelectNo", 3);
        // Both conditions hold now, so the waiting trigger is taken. The transition lasts 0.5 s,
        // hence Talk is already the current state while the blend is still running.
        session.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Talk"));
        Assert.True(a.IsInTransition(0));
        Assert.False(a.GetBool("Talk")); // taken
        // Talk is one second long and its way back has exitTime 1 with no condition, so 1.2 s is
        // enough to reach Idle.
        session.StepSeconds(1.2f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle")); // the talk ran to its end

        // SelectNo is still 3 from above, so the trigger is the only condition missing.
        a.SetBool("Talk", true); // the same trigger, set as a bool
        session.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Talk"));
        Assert.False(a.GetBool("Talk"));

        // Lets the second talk end first: the transition to Shy starts from Idle only.
        session.StepSeconds(1.2f);
        a.SetBool("IsSwipe", true);
        // Several steps are needed to show that the bool is kept. Were it used up like a trigger,
        // the ifNot transition would have led back to Idle by now.
        session.Step(3);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Shy")); // a bool holds (not taken)
        Assert.True(a.GetBool("IsSwipe"));
        a.SetBool("IsSwipe", false);
        session.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void State_behaviours_run_with_their_data_each_time_their_state_is_entered()
    {
        var entered = new List<(int layer, string state, int step)>();
        // Registered before the controller is assigned, because the assignment itself enters the
        // default state Idle and runs its behaviour, as the first assertion shows without any
        // step.
        AnimatorBehaviours.Register("Count", (animator, layer, state, b) =>
        {
            int step = b.Data.GetProperty("step").GetInt32();
            entered.Add((layer, state.Name, step));
            animator.SetInteger("SelectNo", animator.GetInteger("SelectNo") + step);
        });
        var m = Model();
        var a = m.GetComponent<Animator>()!;
        a.Controller = AnimatorControllerFile.Parse(Home);
        Assert.Equal([(0, "Idle", 2)], entered);
        Assert.Equal(1, a.GetInteger("SelectNo")); // -1 + 2
        a.SetInteger("State", 1);
        session.Step();
        a.SetInteger("State", 0);
        session.Step();
        // Only Idle carries the behaviour, so passing through Sleep adds nothing. The second entry
        // raises SelectNo from 1 to 3.
        Assert.Equal(2, entered.Count);
        Assert.Equal(3, a.GetInteger("SelectNo"));

        // Takes the place of the counting handler under the same name, so that entering Idle now
        // meets an exception.
        AnimatorBehaviours.Register("Count", (_, _, _, _) => throw new InvalidOperationException("broken"));
        a.Play("Idle");
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle")); // a failing behaviour is logged, the state still entered
        // Registration goes through static calls, not through this session, so removing the
        // handler also keeps it from the other tests that use Home.
        AnimatorBehaviours.Unregister("Count");
        a.Play("Sleep");
        a.Play("Idle"); // nobody handles it: nothing happens
    }

    [Fact]
    public void A_controller_can_be_swapped_while_running_and_each_animator_keeps_its_own_layer_weights()
    {
        // One parsed controller serves both animators, so a weight stored in the controller
        // instead of the animator would show up in the second model.
        var shared = AnimatorControllerFile.Parse(Home);
        var m1 = Model();
        var m2 = Model();
        var a1 = m1.GetComponent<Animator>()!;
        var a2 = m2.GetComponent<Animator>()!;
        a1.Controller = shared;
        a2.Controller = shared;
        a1.SetLayerWeight(1, 0);
        Assert.Equal(1, a2.GetLayerWeight(1));
        Assert.Equal(1, a1.GetLayerIndex("Blink"));
        // Blink would bring B to 0 at this moment. The first model stays at its default of 1,
        // because weight 0 lets the layer contribute nothing.
        session.StepSeconds(0.5f);
        Assert.Equal(1, m1.FindParameter("B")!.Value); // the blink layer off on this one only
        Assert.Equal(0, m2.FindParameter("B")!.Value, 1);

        // The same file classes filled in code instead of from JSON; Build turns them into a
        // controller. It shares no parameter with Home, which makes leftovers of the old
        // controller visible.
        var other = new AnimatorControllerFile
        {
            Parameters = [new() { Name = "Mood", Type = "float", Default = 0.5f }],
            Clips = [new() { Name = "c", Length = 1, Loop = true, Tracks = [new() { Property = "parameter", Name = "A", Keys = [[0, -40]] }] }],
            Layers = [new() { Name = "Base", Default = "Only", States = [new() { Name = "Only", Clip = "c" }] }],
        }.Build();
        // The swap replaces the parameters along with the states: Mood starts at its default of
        // 0.5, and State is no longer known.
        a1.Controller = other;
        session.Step();
        Assert.Equal(-40, m1.FindParameter("A")!.Value);
        Assert.Equal(0.5f, a1.GetFloat("Mood"));
        Assert.False(a1.HasParameter("State"));
        Assert.True(a2.GetCurrentAnimatorStateInfo(0).IsName("Idle")); // the other animator is untouched
    }

    [Fact]
    public void Play_speed_and_manual_advance()
    {
        var m = Model();
        var a = m.GetComponent<Animator>()!;
        a.Controller = AnimatorControllerFile.Parse(Home);
        a.Speed = 0;
        // The start time is a fraction of the clip: 0.25 of two seconds is 0.5 s, where A is 5.
        // The value is there at once, with speed 0 and no step.
        a.Play("Idle", 0, 0.25f); // half a second into the two-second loop
        Assert.Equal(5, m.FindParameter("A")!.Value, 1);
        session.Step(10);
        Assert.Equal(5, m.FindParameter("A")!.Value, 1); // frozen, still written every frame
        a.Speed = 2;
        // From 0.5 s, a further 0.25 s at speed 2 leads to the 1 s key, where A peaks at 10. No
        // session step is needed.
        a.Advance(0.25f); // 0.5 s of clip at double speed
        Assert.Equal(10, m.FindParameter("A")!.Value, 1);
        // The second argument is the layer: halfway through the one-second blink on layer 1, B is
        // 0.
        a.Play("Blink1", 1, 0.5f);
        Assert.Equal(0, m.FindParameter("B")!.Value, 1);
    }

    /// <summary>
    /// Each case pairs a damaged text with a part of the message that names the culprit. In the
    /// time order case the keys run from 1 back to 0.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":\"other\",\"version\":1}", "the format")]
    [InlineData("{\"format\":\"kuon-controller\",\"version\":9}", "version 9")]
    [InlineData("not json", "not a controller file")]
    [InlineData("{\"layers\":[{\"name\":\"L\",\"default\":\"X\",\"states\":[{\"name\":\"S\"}]}]}", "default state \"X\"")]
    [InlineData("{\"layers\":[{\"name\":\"L\",\"default\":\"S\",\"states\":[{\"name\":\"S\",\"clip\":\"none\"}]}]}", "clip \"none\"")]
    [InlineData("{\"layers\":[{\"name\":\"L\",\"default\":\"S\",\"states\":[{\"name\":\"S\"}],\"transitions\":[{\"to\":\"S\",\"conditions\":[{\"parameter\":\"P\"}]}]}]}", "parameter \"P\"")]
    [InlineData("{\"parameters\":[{\"name\":\"P\",\"type\":\"colour\"}]}", "\"colour\"")]
    [InlineData("{\"clips\":[{\"name\":\"c\",\"length\":1,\"tracks\":[{\"name\":\"A\",\"keys\":[[1,0],[0,1]]}]}]}", "time order")]
    [InlineData("{\"clips\":[{\"name\":\"c\",\"length\":1,\"tracks\":[{\"property\":\"spin\",\"keys\":[]}]}]}", "\"spin\"")]
    public void A_damaged_controller_file_says_what_is_wrong(string json, string expected)
    {
        // Adds the valid header to cases that are about something else, so that they get past the
        // format check: {"clips":...} becomes
        // {"format":"kuon-controller","version":1,"clips":...}. Text that does not start with a
        // brace stays as it is.
        if (!json.Contains("\"format\"") && json.StartsWith('{')) json = "{\"format\":\"kuon-controller\",\"version\":1," + json[1..];
        // Assert.Throws wants exactly this type, so text that is not JSON must also end in a
        // FormatException and not in the JSON reader's own exception.
        var e = Assert.Throws<FormatException>(() => AnimatorControllerFile.Parse(json));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_content_loader_reads_controller_files_and_turns_a_damaged_one_into_a_warning()
    {
        var dir = Directory.CreateTempSubdirectory("kuon-controllers-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "good" + AnimatorControllerFile.Extension), Home);
            File.WriteAllText(Path.Combine(dir.FullName, "bad" + AnimatorControllerFile.Extension), "{");
            // The path is given without the extension, which the loader has to add itself.
            var c = Kuon.Engine.Content.Assets.Load<AnimatorController>(Path.Combine(dir.FullName, "good"));
            Assert.NotNull(c);
            Assert.Equal(["Base", "Blink"], c!.Layers.Select(l => l.Name));
            // Reads the behaviour data after loading is over. A JsonElement fails once its
            // document is disposed, so the data must not depend on a document that the loader has
            // closed.
            Assert.Equal(JsonValueKind.Object, c.Layers[0].Find("Idle")!.Behaviours.Single().Data.ValueKind);
            // The text is a lone opening brace. The caller gets null and no exception.
            Assert.Null(Kuon.Engine.Content.Assets.Load<AnimatorController>(Path.Combine(dir.FullName, "bad")));
        }
        finally { dir.Delete(true); }
    }
}
