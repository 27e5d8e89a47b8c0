using System.Numerics;
using LastLine.Engine.Animation;
using LastLine.Engine.Rendering;
using LastLine.Engine.UI;

namespace LastLine.Ui.Hall;

/// <summary>
/// The hero on the equipment page: a skeleton drawn on the canvas, fitted into its rectangle (feet at the bottom,
/// centred), playing its idle clip in real time. Wearing other skeleton data starts it anew; a weapon skin is worn
/// by name and the slots go back to their setup pose.
/// </summary>
public sealed class EquipHeroPreview : UiGraphic
{
    /// <summary>The idle clip to loop; the first clip whose name starts with "idle" when this one is missing.</summary>
    public string idleClip = "idle1";

    private SkeletonData? _data;
    private Skeleton? _skeleton;
    private readonly ClipPlayer _player = new();
    private readonly DrawList _scratch = new();
    private Vector2 _min, _max;

    public SkeletonData? Data => _data;

    public Skeleton? Skeleton => _skeleton;

    /// <summary>Wears skeleton data (null shows nothing) in its setup pose with the idle clip.</summary>
    public void Initialize(SkeletonData? data, string? idle = null)
    {
        _data = data;
        if (idle is not null) idleClip = idle;
        _player.ClearTracks();
        _skeleton = data is null ? null : new Skeleton(data);
        if (_skeleton is null) return;
        _player.Data = data;
        _skeleton.SetToSetupPose();
        _skeleton.UpdateWorldTransform();
        MeasureBounds();
        var clip = data!.FindClip(idleClip) ?? data.Clips.FirstOrDefault(c => c.Name.StartsWith("idle", StringComparison.Ordinal));
        if (clip is not null) _player.SetClip(0, clip, loop: true);
        Pose(0f);
    }

    /// <summary>Wears a skin by name; false (nothing changed) when the skeleton has no such skin.</summary>
    public bool SetSkin(string name)
    {
        if (_skeleton is null || !_skeleton.SetSkin(name)) return false;
        _skeleton.SetSlotsToSetupPose();
        Pose(0f);
        return true;
    }

    protected override void OnFrame() => Pose(Runtime.Clock.UnscaledDeltaTime);

    private void Pose(float delta)
    {
        if (_skeleton is null) return;
        _player.Update(delta);
        _player.Apply(_skeleton);
        _skeleton.UpdateWorldTransform();
    }

    /// <summary>The setup pose's extent in skeleton space, so that the whole hero fits the rectangle.</summary>
    private void MeasureBounds()
    {
        _scratch.Clear();
        SkeletonDrawer.Emit(_scratch, _skeleton!, Matrix3x2.Identity, Color.White, Color.White, 0f);
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        foreach (ref readonly var c in _scratch.Items)
        {
            foreach (var p in (ReadOnlySpan<Vector2>)[c.P0, c.P1, c.P2, c.P3])
            {
                _min = Vector2.Min(_min, p);
                _max = Vector2.Max(_max, p);
            }
        }
        if (_scratch.Count == 0) _min = _max = Vector2.Zero;
    }

    public override void Emit(ref UiDrawContext dc, UiRect rect)
    {
        if (_skeleton is null) return;
        var color = DrawColor(dc);
        if (color.A <= 0) return;
        var size = new Vector2(rect.Width, rect.Height);
        var extent = _max - _min;
        if (extent.X <= 0 || extent.Y <= 0 || size.X <= 0 || size.Y <= 0) return;
        float scale = MathF.Min(size.X / extent.X, size.Y / extent.Y) * 0.95f;
        // feet on the bottom edge, centred across
        var bottomCentre = new Vector2((0.5f - rect.Pivot.X) * size.X, -rect.Pivot.Y * size.Y);
        var origin = bottomCentre - new Vector2((_min.X + _max.X) * 0.5f * scale, _min.Y * scale);
        var toLocal = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(origin);

        _scratch.Clear();
        SkeletonDrawer.Emit(_scratch, _skeleton, toLocal * dc.Matrix, color, Color.White, 0f);
        foreach (ref readonly var c in _scratch.Items)
        {
            ref var d = ref dc.Add();
            var clip = d.Clip;
            bool clipped = d.Clipped;
            d = c;
            d.Clip = clip;
            d.Clipped = clipped;
        }
    }
}
