using System.Numerics;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;

namespace LastLine.Engine.Animation;

/// <summary>
/// Shows and animates a skeleton on its node. The node's space is the skeleton's space; <see cref="FlipX"/>
/// mirrors the skeleton (its horizontal scale becomes −1). Every frame, in <see cref="FramePhase.Animate"/>
/// (after the components' frame hooks, routines and timers), the clips advance by the game's frame time times
/// <see cref="TimeScale"/>, pose the skeleton, and the notices (named events such as "fire", completions) are
/// delivered with the bones already where this frame shows them.
/// <para><see cref="Data"/> can be switched at any time (several data sets for one view): the skeleton is made
/// anew from the new data, the tracks are cleared, the facing and the listeners stay.</para>
/// <para><see cref="FillColor"/> and <see cref="FillPhase"/> belong to this instance only: the hurt flash of one
/// enemy does not touch another that shares its data.</para>
/// </summary>
public sealed class SkeletonAnimator : Component, IDrawable, ISlotted
{
    private SkeletonData? _data;
    private bool _flipX;

    int ISlotted.Slot { get; set; } = -1;

    public SkeletonData? Data
    {
        get => _data;
        set => ChangeData(value);
    }

    /// <summary>The skeleton made from <see cref="Data"/>, or null without data.</summary>
    public Skeleton? Skeleton { get; private set; }

    /// <summary>The tracks; it outlives changes of <see cref="Data"/>.</summary>
    public ClipPlayer Player { get; } = new();

    public string SortingLayer { get; set; } = "Default";
    public int OrderInLayer { get; set; }
    public Color Color { get; set; } = Color.White;
    public Color FillColor { get; set; } = Color.White;

    /// <summary>0: the picture as painted; 1: a silhouette in <see cref="FillColor"/>.</summary>
    public float FillPhase { get; set; }

    /// <summary>Speed of this skeleton's clips.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>When true the clips run in real time (UI previews under a paused game).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Skin worn when the component is created (template setting).</summary>
    public string? InitialSkin { get; set; }

    /// <summary>Clip played on track 0 when the component is created (template setting).</summary>
    public string? InitialClip { get; set; }

    public bool InitialLoop { get; set; } = true;

    /// <summary>Faces left: the skeleton's horizontal scale is −1.</summary>
    public bool FlipX
    {
        get => _flipX;
        set
        {
            if (_flipX == value) return;
            _flipX = value;
            if (Skeleton is not { } s) return;
            s.FlipX = value;
            s.UpdateWorldTransform(); // bone positions read in this frame already face the new way
        }
    }

    /// <summary>The skeleton's horizontal scale: −1 when flipped, else 1.</summary>
    public float ScaleX => Skeleton?.ScaleX ?? (_flipX ? -1 : 1);

    public bool IsWorld => true;
    public int ScreenOrder => 0;

    public event Action<ClipPlay, SkeletonEvent>? EventFired { add => Player.EventFired += value; remove => Player.EventFired -= value; }
    public event Action<ClipPlay>? ClipCompleted { add => Player.Completed += value; remove => Player.Completed -= value; }
    public event Action<ClipPlay>? ClipStarted { add => Player.Started += value; remove => Player.Started -= value; }
    public event Action<ClipPlay>? ClipEnded { add => Player.Ended += value; remove => Player.Ended -= value; }
    public event Action<ClipPlay>? ClipInterrupted { add => Player.Interrupted += value; remove => Player.Interrupted -= value; }

    private void ChangeData(SkeletonData? data)
    {
        if (ReferenceEquals(data, _data)) return;
        Player.ClearTracks();
        Player.DispatchNotices();
        _data = data;
        Player.Data = data;
        Skeleton = data is null ? null : new Skeleton(data) { FlipX = _flipX };
        Skeleton?.UpdateWorldTransform();
    }

    // ---- clips -------------------------------------------------------------------------------

    /// <summary>
    /// Makes ahead what playing clips on <paramref name="tracks"/> tracks of this skeleton takes
    /// (<see cref="ClipPlayer.Reserve"/>): a pooled view calls it when it is built, so none of its lives allocates
    /// for its clips, the first one included.
    /// </summary>
    public void ReserveClips(int tracks = 1) =>
        Player.Reserve(tracks, _data?.Bones.Count ?? 0, _data?.Slots.Count ?? 0);

    public ClipPlay? SetClip(int track, string name, bool loop) => Skeleton is null ? null : Player.SetClip(track, name, loop);

    public ClipPlay? AddClip(int track, string name, bool loop, float delay) => Skeleton is null ? null : Player.AddClip(track, name, loop, delay);

    public ClipPlay SetEmpty(int track, float mixDuration) => Player.SetEmpty(track, mixDuration);

    public ClipPlay AddEmpty(int track, float mixDuration, float delay) => Player.AddEmpty(track, mixDuration, delay);

    public ClipPlay? GetCurrent(int track) => Player.GetCurrent(track);

    public void ClearTracks() => Player.ClearTracks();

    // ---- skins and bones ---------------------------------------------------------------------

    /// <summary>Wears the named skin; false when the skeleton has no skin of that name (nothing changes then).</summary>
    public bool SetSkin(string name) => Skeleton?.SetSkin(name) ?? false;

    /// <summary>Puts every slot back to its setup attachment and colour.</summary>
    public void SetSlotsToSetupPose() => Skeleton?.SetSlotsToSetupPose();

    public SkeletonBone? FindBone(string name) => Skeleton?.FindBone(name);

    /// <summary>World position of a bone of this skeleton.</summary>
    public Vector2 BoneWorldPosition(SkeletonBone bone) => Node.TransformPoint(bone.SkeletonPosition);

    /// <summary>World direction of a bone's x axis, degrees counter-clockwise.</summary>
    public float BoneWorldRotation(SkeletonBone bone)
    {
        var m = Node.WorldMatrix;
        var dir = Vector2.TransformNormal(new Vector2(bone.A, bone.C), m);
        return MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
    }

    /// <summary>A world point in skeleton space (the node's local space).</summary>
    public Vector2 WorldToSkeleton(Vector2 world) => Node.InverseTransformPoint(world);

    // ---- frame -------------------------------------------------------------------------------

    /// <summary>Advances, poses and notifies; the runtime calls it once a frame while the component is active.</summary>
    public void Advance(float delta)
    {
        var sk = Skeleton;
        if (sk is null) { Player.DispatchNotices(); return; }
        Player.Update(delta * TimeScale);
        Player.Apply(sk);
        sk.UpdateWorldTransform();
        Player.DispatchNotices();
    }

    protected internal override void OnCreated()
    {
        if (Skeleton is null) return;
        if (!string.IsNullOrEmpty(InitialSkin) && !Skeleton.SetSkin(InitialSkin))
            Diagnostics.Log.Error($"Skeleton \"{_data?.Name}\" on \"{Node.Path}\" has no skin named \"{InitialSkin}\".");
        Skeleton.SetSlotsToSetupPose();
        if (!string.IsNullOrEmpty(InitialClip)) Player.SetClip(0, InitialClip, InitialLoop);
        Player.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    protected internal override void OnActivated() => Node.Runtime!.Skeletons.Add(this);

    protected internal override void OnDeactivated()
    {
        if (Node.Runtime is { } rt) rt.Skeletons.Remove(this);
    }

    public void Draw(DrawContext ctx)
    {
        if (Skeleton is not { } sk || Color.A <= 0) return;
        var m = Node.WorldMatrix * ctx.WorldToScreen;
        SkeletonDrawer.EmitWorld(ctx, SortingLayer, OrderInLayer, sk, m, Color, FillColor, FillPhase);
    }
}
