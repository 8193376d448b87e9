/*
 * Tests the animator's state machine: parameters, triggers, exit times, any-state transitions and
 * state speed. Make loads the shared Controller into a new animator, and State turns the current
 * state into a name to compare. Tests mostly call Update with chosen times, and the last one lets
 * Engine.Step do it. Expected values depend on the lengths, speeds and thresholds in the
 * Controller text, so changing one there means reworking the numbers here.
 */
namespace Orix.Engine.Tests.Render;

[Collection("MediaGlobals")]
public sealed class AnimatorTests : RenderFixture
{
    // idle (1 s, loops) → jump by trigger; jump (0.5 s) → land at exit time 1; land → idle when grounded;
    // any state → dead when hp ≤ 0.
    const string Controller = """
        {
          "parameters": [
            { "name": "jump", "type": "trigger" }, { "name": "grounded", "type": "bool", "default": true },
            { "name": "hp", "type": "int", "default": 3 }, { "name": "speed", "type": "float" } ],
          "clips": { "idle": { "wrapMode": "loop", "curves": [{ "property": "localPosition.x", "keys": [[0, 0], [1, 1]] }] } },
          "defaultState": "idle",
          "states": [
            { "name": "dead" },
            { "name": "idle", "clip": "idle", "transitions": [
                { "to": "jump", "conditions": [{ "parameter": "jump", "mode": "if" }] },
                { "to": "run", "conditions": [{ "parameter": "speed", "mode": "greater", "threshold": 0.5 }] } ] },
            { "name": "run", "speed": 2, "clip": "idle" },
            { "name": "jump", "clip": { "curves": [{ "property": "localPosition.y", "keys": [[0, 0], [0.5, 5]] }] },
              "transitions": [{ "to": "land", "exitTime": 1 }] },
            { "name": "land", "transitions": [{ "to": "idle", "exitTime": 0.5, "conditions": [{ "parameter": "grounded", "mode": "if" }] }] } ],
          "anyState": [{ "to": "dead", "conditions": [{ "parameter": "hp", "mode": "less", "threshold": 1 }] }]
        }
        """;

    /// <summary>
    /// Assigning the controller already enters the default state: tests read the state straight
    /// after this call, without an Update.
    /// </summary>
    Animator Make()
    {
        var a = new SceneObject("hero").AddComponent<Animator>();
        a.runtimeAnimatorController = AnimatorController.FromJson(Controller, "hero.controller.json");
        return a;
    }

    static string State(Animator a)
    {
        // A state added to Controller must be listed here too, or it reads as "?".
        foreach (var s in new[] { "idle", "run", "jump", "land", "dead" })
            if (a.GetCurrentAnimatorStateInfo(0).IsName(s)) return s;
        return "?";
    }

    [Fact]
    public void Enters_the_default_state_with_parameter_defaults_and_loops_its_clip()
    {
        var a = Make();
        // "dead" comes first in the file, so this shows that 'defaultState' decides and not the
        // order.
        Assert.Equal("idle", State(a));
        Assert.True(a.GetBool("grounded"));
        Assert.Equal(3, a.GetInteger("hp"));
        a.Update(2.25f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        // normalizedTime keeps the whole loops, 2.25, while the pose uses only the remainder, x =
        // 0.25.
        Assert.Equal(2.25f, info.normalizedTime, 4);
        Assert.True(info.loop);
        Assert.Equal(0.25f, a.transform.localPosition.x, 4);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up()
    {
        var a = Make();
        a.Update(0.1f);
        a.SetTrigger("jump");
        Assert.True(a.GetTrigger("jump"));
        // Takes the transition and uses up the trigger in the same update.
        a.Update(0.1f);
        Assert.Equal("jump", State(a));
        Assert.False(a.GetTrigger("jump"));
        a.Update(0.1f);
        // 0.1 s into the jump, y = 5 * 0.1 / 0.5 = 1. The update that fired the trigger added no
        // time to the new state.
        Assert.Equal(1f, a.transform.localPosition.y, 4);
    }

    [Fact]
    public void Exit_time_transitions_wait_for_their_time_and_carry_the_rest_over()
    {
        var a = Make();
        a.Play("jump");
        // 0.4 of 0.5 s is 0.8 of the state, still short of exit time 1.
        a.Update(0.4f);
        Assert.Equal("jump", State(a));
        a.Update(0.2f); // 0.6 s of a 0.5 s state: exit at 1, 0.1 s carried into "land" (1 s long without a clip)
        Assert.Equal("land", State(a));
        Assert.Equal(0.1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        a.SetBool("grounded", false);
        // Well past exit time 0.5, but the condition is false, and the transition needs both.
        a.Update(1f);
        Assert.Equal("land", State(a));
        a.SetBool("grounded", true);
        // The exit time was passed earlier, so a tiny step is enough once the condition holds.
        a.Update(0.01f);
        Assert.Equal("idle", State(a));
    }

    [Fact]
    public void Float_conditions_state_speed_and_any_state_transitions()
    {
        var a = Make();
        // Below the threshold of 0.5, so idle stays; 0.6 then passes it.
        a.SetFloat("speed", 0.4f);
        a.Update(0.1f);
        Assert.Equal("idle", State(a));
        a.SetFloat("speed", 0.6f);
        a.Update(0.1f);
        Assert.Equal("run", State(a));
        a.Update(0.1f);
        Assert.Equal(0.2f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4); // speed 2
        // "less than 1" is met by 0. The transition comes from anyState, as run has none of its
        // own.
        a.SetInteger("hp", 0);
        a.Update(0.1f);
        Assert.Equal("dead", State(a));
        a.Update(0.1f);
        // hp is still 0, so the any-state condition keeps holding, and the animator must stay in
        // dead.
        Assert.Equal("dead", State(a));
    }

    [Fact]
    public void Unknown_parameters_states_and_wrong_types_warn_and_change_nothing()
    {
        var a = Make();
        a.SetBool("nothing", true);
        // hp is an int parameter, so the float setter is refused and 3 remains.
        a.SetFloat("hp", 0f);
        a.Play("flying");
        Assert.Equal(3, a.GetInteger("hp"));
        Assert.Equal("idle", State(a));
        // One warning for each of the three calls, and no exception.
        Assert.Equal(3, _logged.Count(l => l.type == LogType.Warning));
    }

    [Fact]
    public void Animators_step_in_the_frame_by_its_time()
    {
        var a = Make();
        // No call to Update here: the engine's frame moves the animator, and 3 * 0.25 s of a 1 s
        // clip is 0.75.
        for (int i = 0; i < 3; i++) Engine.Step(0.25f);
        Assert.Equal(0.75f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }
}
