/*
 * Checks how animator controllers, the legacy animation component and timelines move a scene
 * object over time. Clip makes x grow in a straight line from 0, so a test can read the playback
 * time off LocalPosition.x. Animators from NewAnimator are advanced by hand through Update,
 * whereas the frame-loop, legacy and timeline tests advance _host, and therefore compare with a
 * wider tolerance.
 */
using System.Text;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Keys are time, x, y, z. The doubled dollar sign makes double braces the placeholders, so the
    /// single braces of the JSON stay literal.
    /// </summary>
    private static AnimationClip Clip(string name, float length, float x, bool loop = false)
    {
        var c = TimelineCodec.ReadAnimationClip(Encoding.UTF8.GetBytes($$"""
            { "loop": {{(loop ? "true" : "false")}}, "curves": [ { "property": "position", "keys": [[0, 0, 0, 0], [{{length}}, {{x}}, 0, 0]] } ] }
            """), name);
        return c;
    }

    private static readonly Dictionary<string, AnimationClip> s_clips = new()
    {
        ["idle"] = Clip("idle", 2, 1, loop: true),
        ["attack"] = Clip("attack", 0.5f, 10),
        ["run"] = Clip("run", 1, 5, loop: true),
    };

    /// <summary>
    /// The transition to Attack names no source state, and the tests take it from Idle. An exitTime
    /// of 1 means one full pass of the clip, 0.5 seconds for Attack. Idle goes to Run when both of
    /// its conditions hold.
    /// </summary>
    private const string ControllerJson = """
    {
      "default": "Idle",
      "parameters": [ { "name": "speed", "type": "float" }, { "name": "hit", "type": "trigger" }, { "name": "mode", "type": "int", "default": 2 }, { "name": "armed", "type": "bool" } ],
      "states": [ { "name": "Idle", "clip": "idle" }, { "name": "Attack", "clip": "attack" }, { "name": "Run", "clip": "run", "speed": 2 } ],
      "transitions": [
        { "to": "Attack", "conditions": [ { "parameter": "hit", "mode": "if" } ] },
        { "from": "Attack", "to": "Idle", "exitTime": 1 },
        { "from": "Idle", "to": "Run", "conditions": [ { "parameter": "speed", "mode": "greater", "threshold": 0.1 }, { "parameter": "armed", "mode": "ifNot" } ] }
      ]
    }
    """;

    /// <summary>
    /// Builds a fresh controller at each call. A clip name that is not in s_clips resolves to null
    /// instead of throwing.
    /// </summary>
    private static AnimatorController Controller() =>
        AnimatorControllerCodec.Read(Encoding.UTF8.GetBytes(ControllerJson), "hero", n => s_clips.GetValueOrDefault(n));

    private Animator NewAnimator(RuntimeAnimatorController c)
    {
        var a = new SceneObject("hero").AddComponent<Animator>();
        a.AutoUpdate = false;
        a.RuntimeAnimatorController = c;
        return a;
    }

    [Fact]
    public void States_follow_triggers_exit_times_and_conditions_and_report_length_and_normalized_time()
    {
        var a = NewAnimator(Controller());
        Assert.Equal(2, a.GetInteger("mode"));
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.Equal(2, info.Length);
        a.Update(0.5f);
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.Equal(0.25f, a.Transform.LocalPosition.x, 4);

        a.SetTrigger("hit");
        a.Update(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        Assert.False(a.GetBool("hit")); // the transition used the trigger up
        // The update that entered Attack added no time to it: 0.25 of 0.5 seconds gives x = 5,
        // where carrying over the earlier 0.1 would give 7. The next 0.25 completes the pass and
        // meets the exit time.
        a.Update(0.25f);
        Assert.Equal(5, a.Transform.LocalPosition.x, 3);
        a.Update(0.25f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // Speed 1 is above the 0.1 threshold, but armed blocks the transition until it is cleared,
        // because its condition is ifNot.
        a.SetFloat("speed", 1);
        a.SetBool("armed", true);
        a.Update(0.1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.SetBool("armed", false);
        a.Update(0.1f);
        var run = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(run.IsName("Run"));
        // 0.25 seconds at speed 2 cover 0.5 seconds of the one-second clip.
        a.Update(0.25f); // state speed 2
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void An_override_controller_swaps_clips_by_the_original_name()
    {
        var over = new AnimatorOverrideController(Controller());
        var heavy = Clip("heavy", 1, 100);
        // The key is the name of the clip in the base controller, while Play below takes the name
        // of the state. At 0.5 seconds the replacement stands at 50; the base clip would have
        // reached 10.
        over["attack"] = heavy;
        Assert.Same(heavy, over["attack"]);
        var a = NewAnimator(over);
        a.Play("Attack");
        Assert.Equal(1, a.GetCurrentAnimatorStateInfo(0).Length);
        a.Update(0.5f);
        Assert.Equal(50, a.Transform.LocalPosition.x, 3);
        Assert.Contains(heavy, over.AnimationClips);
        // Null takes the override away, and the state already playing reports the base clip's
        // length without another Play.
        over["attack"] = null;
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).Length);
    }

    [Fact]
    public void An_animator_on_the_frame_loop_advances_by_game_time()
    {
        var a = new SceneObject("hero").AddComponent<Animator>();
        a.RuntimeAnimatorController = Controller();
        // AutoUpdate is left as it was, so the host's frames do the advancing: 1 second of the
        // two-second idle clip is 0.5.
        _host.Step(1);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime, 1);
    }

    [Theory]
    [InlineData("""{ "parameters": [ { "name": "p", "type": "vector" } ] }""", "vector")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "B" } ] }""", "state B")]
    [InlineData("""{ "states": [ { } ] }""", "\"name\" is missing")]
    public void Malformed_controllers_are_refused_with_their_name_and_fault(string json, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => AnimatorControllerCodec.Read(Encoding.UTF8.GetBytes(json), "bad", _ => null));
        Assert.StartsWith("controller bad", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_legacy_animation_plays_states_by_name()
    {
        var go = new SceneObject("legacy");
        var anim = go.AddComponent<Engine.Animation>();
        anim.AddClip(s_clips["attack"], "swing");
        anim.AddClip(s_clips["run"], "run");
        Assert.Equal(2, anim.GetClipCount());
        Assert.Equal("swing", anim.First().Name);
        Assert.False(anim.Play("fly"));
        Assert.True(anim.Play("swing"));
        _host.Step(0.25);
        Assert.Equal(0.5f, anim["swing"]!.NormalizedTime, 1);
        Assert.InRange(go.Transform.LocalPosition.x, 4.5f, 5.5f);
        // 0.25 + 0.5 seconds is past the end of the 0.5-second clip, which does not loop, so
        // playback stops.
        _host.Step(0.5);
        Assert.False(anim.IsPlaying);
        Assert.Null(anim["fly"]);
    }

    [Fact]
    public void A_timeline_animation_output_can_target_an_animator_and_be_muted()
    {
        var timeline = TimelineCodec.ReadTimeline(Encoding.UTF8.GetBytes("""
            { "tracks": [ { "type": "animation", "name": "Animation Track", "clips": [ { "start": 0, "duration": 1,
              "animation": { "curves": [ { "property": "position", "keys": [[0, 0, 0, 0], [1, 4, 0, 0]] } ] } } ] } ] }
            """), "move", null);
        var animator = new SceneObject("animated").AddComponent<Animator>();
        var director = new SceneObject("director").AddComponent<Director>();
        director.SetBindingByStreamName("Animation Track", animator);
        director.Play(timeline);
        _host.Step(0.5);
        Assert.Equal(2, animator.Transform.LocalPosition.x, 1);
        var output = director.Graph!.GetOutput(0);
        Assert.Same(animator, output.Target);
        output.Target = null;
        _host.Step(0.25);
        Assert.Equal(2, animator.Transform.LocalPosition.x, 1);
        // The director's time ran on while the output had no target. At 1 second x is therefore 4;
        // had the mute paused the timeline, it would be 3.
        output.Target = animator;
        _host.Step(0.25);
        Assert.Equal(4, animator.Transform.LocalPosition.x, 1);
    }
}
