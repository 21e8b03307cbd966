/*
 * Checks the Animator's parameter store by writing values through one call and reading them back
 * through another. Parameters are reached by name or by the integer id from StringToHash, and both
 * routes must lead to the same value. Each test opens a new host before it creates objects, and
 * the last test clones a template to show which state the copies share and which they keep to
 * themselves.
 */
using Ringlet.Engine;
using Ringlet.Engine.Tests.Rendering;

namespace Ringlet.Engine.Tests.Animation;

public class AnimatorTests
{
    private static readonly int IsClose = Animator.StringToHash("isClose");
    private static readonly int IsSuccess = Animator.StringToHash("isSuccess");

    [Fact]
    public void Parameter_ids_are_stable_and_distinct_and_names_reach_the_same_parameter()
    {
        Assert.Equal(IsClose, Animator.StringToHash("isClose"));
        Assert.NotEqual(IsClose, IsSuccess);
        // Ids depend on letter case, so a misspelt capital addresses a different parameter.
        Assert.NotEqual(IsClose, Animator.StringToHash("IsClose"));

        Stage.NewHost();
        var animator = new GameObject("finger").AddComponent<Animator>();
        animator.SetBool("isClose", true);
        Assert.True(animator.GetBool(IsClose));
        Assert.False(animator.GetBool(IsSuccess), "a parameter never set reads false");
    }

    [Fact]
    public void Each_kind_of_parameter_keeps_its_value_and_a_trigger_is_consumed_once()
    {
        Stage.NewHost();
        var animator = new GameObject("hand").AddComponent<Animator>();
        int speed = Animator.StringToHash("speed"), step = Animator.StringToHash("step"), wave = Animator.StringToHash("wave");
        animator.SetFloat(speed, 0.25f);
        animator.SetInteger(step, -3);
        animator.SetBool(IsSuccess, true);
        // Setting true first proves that the later false was really written, since an unset
        // parameter also reads false.
        animator.SetBool(IsSuccess, false);
        Assert.Equal((0.25f, -3, false), (animator.GetFloat(speed), animator.GetInteger(step), animator.GetBool(IsSuccess)));
        Assert.Equal(AnimatorControllerParameterType.Int, animator.GetParameterType(step));

        Assert.False(animator.ConsumeTrigger(wave));
        animator.SetTrigger(wave);
        // Reading a trigger with GetBool leaves it set; only then can the ConsumeTrigger below
        // still return true, and the second one return false.
        Assert.True(animator.GetBool(wave));
        Assert.True(animator.ConsumeTrigger(wave));
        Assert.False(animator.ConsumeTrigger(wave));

        animator.SetTrigger(wave);
        animator.ResetTrigger(wave);
        Assert.False(animator.ConsumeTrigger(wave));
    }

    [Fact]
    public void Clones_share_the_controller_but_not_the_parameters()
    {
        var host = Stage.NewHost();
        var baseController = new RuntimeAnimatorController("Finger");
        var fingerPoses = new AnimatorOverrideController(baseController, "Index finger");
        var template = host.World.CreateTemplate("finger").AddComponent<Animator>();
        template.RuntimeAnimatorController = baseController;

        var a = host.World.Instantiate(template);
        var b = host.World.Instantiate(template);
        // Replacing the controller on one clone after cloning must leave the other clone on the
        // base controller.
        a.RuntimeAnimatorController = fingerPoses;
        a.SetBool(IsClose, true);

        Assert.Same(baseController, b.RuntimeAnimatorController);
        Assert.Same(baseController, ((AnimatorOverrideController)a.RuntimeAnimatorController!).RuntimeAnimatorControllerBase);
        Assert.False(b.GetBool(IsClose));
    }
}
