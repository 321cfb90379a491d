/*
 * Checks two lookups of SceneControls on scenes of two controls each: Candidates must pass over a
 * control marked GeneratorIgnore, and ControlOf must lead from a trigger to the control on its own
 * object. The builder lambda runs inside AutoplayScene's constructor, so the captured controls are
 * set before the assertions read them.
 */
using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Tests.Controls;

namespace Knobworks.Autoplay.Tests;

/// <summary>The controls a finger may work, and the control each target watches.</summary>
[Collection("Engine statics")]
public sealed class SceneControlsTests
{
    [Fact]
    public void The_candidates_are_the_controls_the_generator_may_choose()
    {
        ButtonController chosen = null!;
        RotaryController ignored = null!;
        using var scene = new AutoplayScene(s =>
        {
            chosen = DeviceScene.Control<ButtonController>(s, "button", Vector3.Zero, Vector3.One);
            ignored = DeviceScene.Control<RotaryController>(s, "arm", new Vector3(2f, 0f, 0f), Vector3.One);
            ignored.GameObject.AddComponent<GeneratorIgnore>();
        });

        Assert.Equal([chosen], SceneControls.Candidates());
    }

    [Fact]
    public void A_target_s_control_is_the_one_on_its_object_before_and_after_its_first_frame_and_none_once_it_is_gone()
    {
        RotaryController knob = null!;
        ValueTriggerRange trigger = null!;
        BaseInteractableObject? beforeStart = null;
        using var scene = new AutoplayScene(s =>
        {
            // A decoy, created first, so that a lookup taking the first control it finds in the
            // scene would fail.
            DeviceScene.Control<ButtonController>(s, "another control", new Vector3(2f, 0f, 0f), Vector3.One);
            knob = DeviceScene.Control<RotaryController>(s, "knob", Vector3.Zero, Vector3.One);
            trigger = knob.GameObject.AddComponent<ValueTriggerRange>();
            // Asked while the scene is still being built, before the trigger has had a frame.
            beforeStart = SceneControls.ControlOf(trigger);
        });

        Assert.Same(knob, beforeStart);
        Assert.Same(knob, trigger.BaseInteractable);
        Assert.Same(knob, SceneControls.ControlOf(trigger));

        // Destroys the trigger component and leaves the knob standing, so the null below comes
        // from the missing trigger and not from a missing control.
        EngineObject.DestroyImmediate(trigger);
        Assert.Null(SceneControls.ControlOf(trigger));
    }
}
