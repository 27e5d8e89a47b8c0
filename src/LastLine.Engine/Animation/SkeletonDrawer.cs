using System.Numerics;
using LastLine.Engine.Rendering;

namespace LastLine.Engine.Animation;

/// <summary>
/// Turns a posed skeleton into draw commands: one textured quad per slot that shows a picture, in slot order.
/// <see cref="SkeletonAnimator"/> uses it for the world; a canvas element can use <see cref="Emit"/> to show a
/// skeleton on the screen (a hero preview).
/// </summary>
public static class SkeletonDrawer
{
    /// <summary>
    /// Adds the skeleton's quads to a list in screen space. <paramref name="skeletonToScreen"/> maps skeleton
    /// space to screen space; <paramref name="tint"/> multiplies every colour; the fill colour and phase make the
    /// hurt flash. Gives the number of quads added.
    /// </summary>
    public static int Emit(DrawList list, Skeleton skeleton, in Matrix3x2 skeletonToScreen, Color tint, Color fillColor, float fillPhase)
    {
        int n = 0;
        var slots = skeleton.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            if (!Visible(skeleton, slots[i], tint, out var att, out var color)) continue;
            Fill(ref list.Add(), slots[i], att, skeletonToScreen, color, fillColor, fillPhase);
            n++;
        }
        return n;
    }

    internal static void EmitWorld(DrawContext ctx, string sortingLayer, int orderInLayer, Skeleton skeleton, in Matrix3x2 skeletonToScreen,
        Color tint, Color fillColor, float fillPhase)
    {
        var slots = skeleton.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            if (!Visible(skeleton, slots[i], tint, out var att, out var color)) continue;
            Fill(ref ctx.AddWorld(sortingLayer, orderInLayer), slots[i], att, skeletonToScreen, color, fillColor, fillPhase);
        }
    }

    private static bool Visible(Skeleton skeleton, SkeletonSlot slot, Color tint, out SkeletonAttachment att, out Color color)
    {
        att = slot.AppliedAttachment!;
        color = default;
        if (att is null) return false;
        color = tint * skeleton.Color * slot.AppliedColor * att.Color;
        return color.A > 0;
    }

    private static void Fill(ref DrawCommand c, SkeletonSlot slot, SkeletonAttachment att, in Matrix3x2 toScreen, Color color, Color fillColor, float fillPhase)
    {
        var m = att.Offset * slot.Bone.Matrix * toScreen;
        c.Kind = DrawKind.Sprite;
        c.Texture = att.Region.Texture;
        c.Source = att.Region.Region;
        c.P0 = Vector2.Transform(new Vector2(att.Min.X, att.Max.Y), m);
        c.P1 = Vector2.Transform(att.Max, m);
        c.P2 = Vector2.Transform(new Vector2(att.Max.X, att.Min.Y), m);
        c.P3 = Vector2.Transform(att.Min, m);
        c.Color = color;
        c.FillColor = fillColor;
        c.FillPhase = fillPhase;
    }
}
