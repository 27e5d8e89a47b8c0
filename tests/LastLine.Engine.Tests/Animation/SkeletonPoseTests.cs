/*
 * Checks where bones end up and which pictures the slots show once a Skeleton is posed. Code
 * changes bone values first, then calls ResetPose and UpdateWorldTransform, and only then reads
 * positions or rotations. One test goes through a SkeletonAnimator on a scene node, where the
 * runtime's step takes the place of those two calls. The expected positions follow from the bone
 * offsets in SkeletonFixture.
 */
using System.Numerics;
using LastLine.Engine.Animation;

namespace LastLine.Engine.Tests.Animation;

public class SkeletonPoseTests
{
    /// <summary>
    /// In the third row bulletPoint lies (1.1, 0.5) from the hip. Turned by 90 degrees that is
    /// (-0.5, 1.1), doubled it is (-1, 2.2), and the hip's own height of 1 gives (-1, 3.2).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 1.1f, 1.5f)]
    [InlineData(90f, 1f, false, -0.5f, 2.1f)]   // the arm chain swings up with its parent
    [InlineData(90f, 2f, false, -1.0f, 3.2f)]   // the parent's scale stretches every child offset
    [InlineData(90f, 2f, true, 1.0f, 3.2f)]     // flipping by scale mirrors x
    [InlineData(0f, 1f, true, -1.1f, 1.5f)]
    [InlineData(-90f, 0.5f, false, 0.25f, 0.45f)]
    public void Bone_positions_follow_parent_rotation_scale_and_flip(float hipRotation, float hipScale, bool flip, float x, float y)
    {
        var sk = new Skeleton(SkeletonFixture.Load()) { FlipX = flip };
        var hip = sk.FindBone("hip")!;
        hip.Rotation = hipRotation;
        hip.ScaleX = hip.ScaleY = hipScale;
        sk.ResetPose();
        sk.UpdateWorldTransform();
        var p = sk.FindBone("bulletPoint")!.SkeletonPosition;
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        // and back into the bone's own space
        var local = sk.FindBone("gun")!.SkeletonToLocal(p);
        // bulletPoint is a child of gun at x 0.4, so converting back must return that offset
        // whatever the rotation, scale or flip of the row.
        Assert.Equal(0.4f, local.X, 4);
        Assert.Equal(0f, local.Y, 4);
    }

    [Fact]
    public void World_positions_and_rotations_go_through_the_node()
    {
        var t = new TestRuntime();
        var node = t.Scene.CreateNode("enemy");
        node.LocalPosition = new Vector3(5, -3, 0);
        node.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var view = node.AddComponent<SkeletonAnimator>();
        view.Data = SkeletonFixture.Load();
        view.FlipX = true;
        // The step poses the skeleton; the bone positions below are read only after it.
        t.Step();
        var muzzle = view.FindBone("bulletPoint")!;
        var world = view.BoneWorldPosition(muzzle);
        // The flip turns 1.1 into -1.1, the node's scale halves it and its position adds 5, giving
        // 4.45. The height is -3 + 0.75 = -2.25.
        Assert.Equal(5 - 1.1f * 0.5f, world.X, 4);
        Assert.Equal(-3 + 1.5f * 0.5f, world.Y, 4);
        // 180 and -180 are the same direction, so the sign is dropped before comparing.
        Assert.Equal(180f, MathF.Abs(view.BoneWorldRotation(muzzle)), 3); // facing left
        Assert.Equal(-1f, view.ScaleX);
        var back = view.WorldToSkeleton(world);
        Assert.True(Vector2.Distance(muzzle.SkeletonPosition, back) < 1e-4f);
    }

    [Fact]
    public void Skins_swap_pictures_by_name_and_an_unknown_skin_changes_nothing()
    {
        var sk = new Skeleton(SkeletonFixture.Load());
        var gun = sk.FindSlot("gun")!;
        Assert.Equal("AI/soldier/pistol", gun.Attachment!.Region.Name);

        Assert.True(sk.SetSkin("0_Gatling Gun"));
        Assert.Equal("AI/soldier/gatling", gun.Attachment!.Region.Name);
        Assert.Equal("AI/soldier/body", sk.FindSlot("body")!.Attachment!.Region.Name); // from the default skin

        // A failed SetSkin returns false and keeps the current skin, which the next line checks.
        Assert.False(sk.SetSkin("找不到的皮肤"));
        Assert.Equal("0_Gatling Gun", sk.Skin!.Name);

        // code moved pictures around; the setup pose puts them back through the current skin
        gun.Attachment = null;
        // Index 3 is the "flash" slot in the fixture's order. That slot has no setup attachment,
        // so the reset has to empty it again.
        sk.FindSlot("flash")!.Attachment = sk.GetAttachment(3, "flash");
        sk.SetSlotsToSetupPose();
        Assert.Equal("AI/soldier/gatling", gun.Attachment!.Region.Name);
        Assert.Null(sk.FindSlot("flash")!.Attachment);

        // The cast picks the overload that takes a skin object, since a bare null could also mean
        // a name. Without a skin, pictures come from the default skin, so the pistol returns.
        sk.SetSkin((SkeletonSkin?)null);
        Assert.Equal("AI/soldier/pistol", gun.Attachment!.Region.Name);
    }

    [Fact]
    public void An_aim_turns_its_bone_towards_a_target_bone_that_code_moves()
    {
        const string json = """
        { "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "y": 1 }, { "name": "CrossHair", "parent": "root", "x": 2, "y": 1 } ],
          "aims": [ { "name": "aim", "bone": "arm", "target": "CrossHair" } ] }
        """;
        var sk = new Skeleton(SkeletonLoader.Load(json, _ => null, "aim")!);
        var arm = sk.FindBone("arm")!;
        Assert.Equal(0f, arm.SkeletonRotation, 3);
        var cross = sk.FindBone("CrossHair")!;
        // The arm's origin is (0, 1), so a target at (0, 3) lies straight up and the aim must give
        // 90 degrees.
        cross.X = 0; cross.Y = 3; // straight above the arm
        sk.ResetPose();
        sk.UpdateWorldTransform();
        Assert.Equal(90f, arm.SkeletonRotation, 3);
        sk.FlipX = true;
        // The flip moves the target to (-2, 1), level with the arm and to its left, hence 180
        // degrees.
        cross.X = 2; cross.Y = 1;
        sk.ResetPose();
        sk.UpdateWorldTransform();
        Assert.Equal(-2f, cross.WorldX, 4);
        Assert.Equal(180f, MathF.Abs(arm.SkeletonRotation), 3); // points at the mirrored cross-hair
    }
}
