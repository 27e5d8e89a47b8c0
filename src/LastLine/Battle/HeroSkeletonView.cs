using LastLine.Engine.Animation;
using LastLine.Engine.Scenes;

namespace LastLine.Battle;

/// <summary>
/// The hero's (and the shadow clone's) animation view. It wears the skeleton data of the hero's skin, picks the
/// clips of that skin and of the weapon family, mirrors the skeleton to the side the hero faces, and plays three
/// layers: the body on track 0 (idle, run, dead), the shot on track 1 and the aim on track 2. The hero writes
/// <see cref="state"/> and <see cref="facingLeft"/>; the aim stops by itself 1.5 s after the hero last asked for it.
/// </summary>
public sealed class HeroSkeletonView : Component
{
    public const int BodyTrack = 0;
    public const int ShotTrack = 1;
    public const int AimTrack = 2;
    public const float AimHold = 1.5f;
    public const float AimFadeDelay = 0.1f;
    public const float AimFade = 0.5f;

    public float shootTimeScale = 1.25f;
    public BodyAnimState state;
    public BodyAnimState previousViewState;
    public bool facingLeft;
    public SkeletonAnimator? skeletonAnimation;
    public SkeletonData? skeletonDataAsset1;
    public SkeletonData? skeletonDataAsset2;
    public SkeletonData? skeletonDataAsset3;

    public string run1 = "run1", idle1 = "idle1", aim1 = "aim1", shoot1 = "shoot1", shootPistol = "shootPistol", shootSniper1 = "shootSniper1", dead1 = "dead1";
    public string run2 = "run2", idle2 = "idle2", aim2 = "aim2", shoot2 = "shoot2", shootPisto2 = "shootPisto2", shootSniper2 = "shootSniper2", dead2 = "dead2";
    public string run3 = "run3", idle3 = "idle3", aim3 = "aim3", shoot3 = "shoot3", shootPisto3 = "shootPisto3", shootSniper3 = "shootSniper3", dead3 = "dead3";

    public string run = "run1", idle = "idle1", aim = "aim1", shoot = "shoot1", dead = "dead1";

    public float _stopAimGap;
    public bool _OnAim;
    public HeroBase? _herobase;
    public string? nextAnimation;

    /// <summary>Takes the skeleton of the skin and the clips of the skin and the weapon (0: none).</summary>
    public void Init(int skinId, int weaponId, HeroBase heroBase)
    {
        _herobase = heroBase;
        skeletonAnimation ??= GetComponent<SkeletonAnimator>();
        ChangeAsset(skinId switch { 1003 => skeletonDataAsset3, 1002 => skeletonDataAsset2, _ => skeletonDataAsset1 });
        ChangeSkinAnim(skinId is 1003 or 1002 ? skinId : 1001, weaponId);
        _stopAimGap = AimHold;
        // the body clip of the state shows at once, on new skeleton data too
        PlayerAnim(state);
        previousViewState = state;
    }

    /// <summary>Wears other skeleton data (a missing one changes nothing).</summary>
    public void ChangeAsset(SkeletonData? asset)
    {
        if (asset is null || skeletonAnimation is null) return;
        skeletonAnimation.Data = asset;
        // the body, shot and aim tracks' plays and mixes made now: the fight's clips allocate nothing
        skeletonAnimation.ReserveClips(Math.Max(BodyTrack, Math.Max(ShotTrack, AimTrack)) + 1);
    }

    public static bool IsPistol(int weaponId) => weaponId is >= 10011 and <= 10015;

    public static bool IsSniper(int weaponId) => weaponId is >= 10031 and <= 10034;

    /// <summary>The clip set of the skin; the shot clip of the weapon family (skin 1003 shoots with the second set).</summary>
    public void ChangeSkinAnim(int skinId, int weaponId)
    {
        switch (skinId)
        {
            case 1001:
                (run, idle, aim, dead) = (run1, idle1, aim1, dead1);
                shoot = IsPistol(weaponId) ? shootPistol : IsSniper(weaponId) ? shootSniper1 : shoot1;
                break;
            case 1002:
                (run, idle, aim, dead) = (run2, idle2, aim2, dead2);
                shoot = IsPistol(weaponId) ? shootPisto2 : IsSniper(weaponId) ? shootSniper2 : shoot2;
                break;
            case 1003:
                (run, idle, aim, dead) = (run3, idle3, aim3, dead3);
                shoot = IsPistol(weaponId) ? shootPisto2 : IsSniper(weaponId) ? shootSniper2 : shoot2;
                break;
        }
    }

    /// <summary>The body clip of a state on track 0: dead once, run and idle looped.</summary>
    public void PlayerAnim(BodyAnimState newState)
    {
        if (skeletonAnimation is null) return;
        nextAnimation = newState switch { BodyAnimState.Dead => dead, BodyAnimState.Running => run, _ => idle };
        skeletonAnimation.SetClip(BodyTrack, nextAnimation, newState != BodyAnimState.Dead);
    }

    /// <summary>The shot clip once on track 1.</summary>
    public void PlayShoot(bool isPlay)
    {
        if (!isPlay || skeletonAnimation is null) return;
        var play = skeletonAnimation.SetClip(ShotTrack, shoot, false);
        if (play is not null) play.TimeScale = shootTimeScale;
    }

    public void StartPlayingAim()
    {
        if (skeletonAnimation is not null)
        {
            var play = skeletonAnimation.SetClip(AimTrack, aim, true);
            if (play is not null)
            {
                play.AttachmentThreshold = 1;
                play.MixDuration = 0;
            }
        }
        _stopAimGap = AimHold;
        _OnAim = true;
    }

    public void StopPlayingAim()
    {
        _OnAim = false;
        _herobase?.SetWaitFireline();
        skeletonAnimation?.AddEmpty(AimTrack, AimFade, AimFadeDelay);
    }

    public void Turn(bool isFacingLeft)
    {
        if (skeletonAnimation is not null) skeletonAnimation.FlipX = isFacingLeft;
    }

    public void PlayNewStableAnimation() => PlayerAnim(state);

    public void PlayFootstepSound() { }

    protected override void OnFrame()
    {
        if (skeletonAnimation is null) return;
        if (skeletonAnimation.FlipX != facingLeft) skeletonAnimation.FlipX = facingLeft;
        if (state != previousViewState)
        {
            PlayerAnim(state);
            previousViewState = state;
        }
        if (_stopAimGap > 0) _stopAimGap -= Runtime.Clock.DeltaTime;
        else if (_OnAim) StopPlayingAim();
    }
}
