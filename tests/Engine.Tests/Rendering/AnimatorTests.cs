/*
 * Checks the animator's named parameters on their own, and then the way a character model reacts
 * to them. The model tests share one path: set a parameter on the player's animator, step the
 * engine loop, then read the transforms of the model's rig or hands. Poses change only as frames
 * pass, so a check made without a step would see the old pose. The loop is reset before each test,
 * because objects live in static engine state.
 */
using System.Numerics;
using HexKnockout.Engine.Rendering;

namespace HexKnockout.Engine.Tests.Rendering;

public sealed class AnimatorTests
{
    public AnimatorTests() => EngineLoop.Reset();

    [Fact]
    public void TriggerStaysSetUntilConsumedOrReset()
    {
        var animator = new GameObject("a").AddComponent<Animator>();

        animator.SetTrigger("Jump");
        // Nothing on this object consumes triggers, so three frames must pass without clearing it.
        EngineLoop.Step(0.02f, 3);
        Assert.True(animator.GetTrigger("Jump"));
        Assert.True(animator.ConsumeTrigger("Jump"));
        Assert.False(animator.ConsumeTrigger("Jump"));

        animator.SetTrigger("Yeah");
        animator.ResetTrigger("Yeah");
        Assert.False(animator.GetTrigger("Yeah"));
    }

    [Fact]
    public void ParametersNeverSetReadAsFalseAndZero()
    {
        var animator = new GameObject("a").AddComponent<Animator>();
        animator.SetBool("Running", true);
        animator.SetFloat("Speed", 2.5f);

        Assert.True(animator.GetBool("Running"));
        Assert.False(animator.GetBool("Falling"));
        Assert.Equal(2.5f, animator.GetFloat("Speed"));
        Assert.Equal(0f, animator.GetFloat("Other"));
    }

    [Fact]
    public void JumpTriggerIsConsumedByTheCharacterAndSquashesItsRig()
    {
        var (animator, model) = NewCharacter();
        EngineLoop.Step(0.02f);

        animator.SetTrigger("Jump");
        // One frame is enough for the model to consume the trigger and start the squash.
        EngineLoop.Step(0.03f);

        Assert.False(animator.GetTrigger("Jump"));
        Assert.True(model.Animation.Rig!.LocalScale.Y < 0.95f, $"rig scale {model.Animation.Rig.LocalScale}");
        // 50 frames of 0.02 s give the squash a full second to ease back to a height of 1.
        EngineLoop.Step(0.02f, 50);
        Assert.Equal(1f, model.Animation.Rig.LocalScale.Y, 1);
    }

    [Fact]
    public void RunningLeansTheRigForwardAndStandingStraightensIt()
    {
        var (animator, model) = NewCharacter();
        animator.SetBool("Running", true);
        EngineLoop.Step(0.02f, 30);

        // Turning the unit Y axis by the rig's rotation gives its up direction; a positive Z means
        // it leans towards +Z.
        var up = Vector3.Transform(Vector3.UnitY, model.Animation.Rig!.LocalRotation);
        Assert.True(up.Z > 0.1f, $"rig up {up}");

        animator.SetBool("Running", false);
        EngineLoop.Step(0.02f, 30);
        up = Vector3.Transform(Vector3.UnitY, model.Animation.Rig.LocalRotation);
        Assert.Equal(0f, up.Z, 2);
    }

    [Fact]
    public void CheeringLiftsTheHandsAboveTheirRest()
    {
        var (animator, model) = NewCharacter();
        EngineLoop.Step(0.02f);
        var rest = model.Animation.LeftHand!.LocalPosition.Y;

        animator.SetTrigger("Yeah");
        EngineLoop.Step(0.02f, 5);

        Assert.True(model.Animation.LeftHand.LocalPosition.Y > rest + 0.1f);
    }

    private static (Animator Animator, CharacterModel Model) NewCharacter()
    {
        var player = new GameObject("Player");
        var animator = player.AddComponent<Animator>();
        // Parenting the model under the animator's object is the only link set up between the two.
        return (animator, CharacterModel.Create(player.Transform, 5));
    }
}
