/*
 * Shows one actor's values on screen, driven by events for the numbers and by a per-frame call for
 * position and hiding. OnInit must run before OnEnabled: it stores the record and resets the look,
 * and OnEnabled then subscribes to the module named in that record. From there the two handlers
 * write the fills, wake the bar and zero the hide timer, while OnUpdate follows the actor and
 * counts that timer up. OnDisabled unsubscribes, so that a bar back in the pool no longer reacts
 * to its former actor.
 */
using System.Numerics;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Animation;
using LastLine.Engine.Scenes;
using LastLine.Engine.Tweens;
using LastLine.Engine.UI;

namespace LastLine.Combat;

/// <summary>
/// The floating bar over an actor: health with an optional shield, the hero's health number, the skill charge and
/// the hero's reload bar with its sliding bullet. <see cref="HeadInfoUIManager"/> pools the bars; a bar taken again
/// is set up anew for its new actor.
/// </summary>
public sealed class HeadInfoUI : Component
{
    public const float ReloadMarkerHalfRange = 63.5f;
    /// <summary>
    /// Seconds without a health or skill change before a bar that is not always shown hides.
    /// </summary>
    public const float HideAfter = 3f;

    public UiImage? _hpSlider;
    public UiImage? _shieldProgress;
    public UiImage? _hpProgress;
    public UiText? _hpText;
    public UiImage? _skillProgress;
    public UiImage? _reloadBg;
    public UiImage? _reloadBar;
    public Node? _reloadBullet;
    public SpriteAnimator? anim;
    public bool isRecycle;

    public HeadInfo headInfo;
    public bool isInTheShow;
    public float hideTimer;
    public Node? followTarget;

    /// <summary>
    /// Both delegates are made once, in the constructor, so binding and removing pass the same
    /// instance and reusing the bar allocates no new ones.
    /// </summary>
    private readonly OnUpdateHpProgressEvent _onHp;
    private readonly OnUpdateSkillProgressEvent _onSkill;
    /// <summary>
    /// The module actually subscribed to, held apart from headInfo so that unbinding reaches the
    /// right one even if the record has been replaced since.
    /// </summary>
    private HeadInfoUIModule? _boundTo;
    private bool _skillBound;

    public HeadInfoUI()
    {
        _onHp = OnUpdateHpProgress;
        _onSkill = OnUpdateSkillProgress;
    }

    public void OnInit(HeadInfo info)
    {
        headInfo = info;
        SetFill(_hpSlider, 1);
        SetFill(_shieldProgress, 1);
        SetFill(_hpProgress, 1);
        if (_skillProgress is not null)
        {
            // A fill tween still running from the previous use would overwrite the zero set next,
            // so it is stopped first.
            Tweener.Kill(_skillProgress);
            _skillProgress.FillAmount = 0;
        }
        followTarget = info.headInfoUIModule?.GetFollowTarget_HeadInfoUI();
        hideTimer = 0;
        switch (info.actorType)
        {
            case ActorType.AI:
            case ActorType.BOSS:
                if (_hpText is not null) _hpText.Enabled = false;
                ShowReload(false);
                break;
            case ActorType.Hero:
                if (_hpText is not null)
                {
                    _hpText.Text = DamageTextUtils.NumberText(info.headInfoUIModule?.GetNowHp() ?? 0);
                    _hpText.Enabled = true;
                }
                ShowReload(true);
                break;
            case ActorType.Summon:
                if (_hpText is not null)
                {
                    _hpText.Text = (info.headInfoUIModule?.GetNowHp() ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    _hpText.Enabled = true;
                }
                break;
        }
        if (GetComponent<UiCanvas>() is { } canvas) canvas.SortingLayer = "Bullet";
    }

    public void OnEnabled()
    {
        isRecycle = false;
        if (headInfo.headInfoUIModule is { } module)
        {
            module.BindUpdateHpEvent(_onHp);
            _boundTo = module;
            if (headInfo.actorType == ActorType.Hero)
            {
                module.BindUpdateSkillEvent(_onSkill);
                _skillBound = true;
            }
        }
        Follow();
        // Cancels the parent's rotation so that the bar ends up at the camera's world angle: with
        // the camera at 0 and the parent at 30, the local angle becomes -30.
        Node.LocalRotation = (Runtime.Drawables.MainCamera?.Node.Rotation ?? 0) - (Node.Parent?.Rotation ?? 0);
        if (headInfo.isAlwaysShow)
        {
            isInTheShow = true;
            Node.SetActive(true);
        }
        else
        {
            isInTheShow = false;
            // Starts hidden but already subscribed; the next health event activates the node.
            Node.SetActive(false);
        }
    }

    public void OnDisabled()
    {
        isRecycle = true;
        if (_boundTo is { } module)
        {
            module.RemoveUpdateHpEvent(_onHp);
            if (_skillBound) module.RemoveUpdateSkillEvent(_onSkill);
        }
        // With the binding forgotten, a second call finds nothing to remove.
        _boundTo = null;
        _skillBound = false;
        Node.SetActive(false);
    }

    public void OnDestory() => Node.Remove();

    public void OnUpdate()
    {
        if (!headInfo.isAlwaysShow && isInTheShow)
        {
            // Each change zeroes the timer, so hits at 0 s and 2 s keep the bar up until about 5
            // s.
            hideTimer += Runtime.Clock.DeltaTime;
            if (hideTimer >= HideAfter)
            {
                isInTheShow = false;
                hideTimer = 0;
                Node.SetActive(false);
            }
        }
        // Runs for hidden bars too, so a bar woken by a hit appears over its actor and not where
        // it was hidden.
        Follow();
    }

    private void Follow()
    {
        if (Node.IsGone(followTarget)) return;
        Node.Position = followTarget!.Position + new Vector3(0, headInfo.height, 0);
    }

    public void UpdateReload(float remainTime)
    {
        SetFill(_reloadBar, remainTime);
        if (_reloadBullet is { } marker)
        {
            var to = marker.LocalPosition;
            // Here remainTime acts as a fraction, not seconds: 0 puts the bullet at -63.5, 0.5 at
            // 0 and 1 at 63.5. Nothing here clamps it.
            to.X = remainTime * (2 * ReloadMarkerHalfRange) - ReloadMarkerHalfRange;
            // the bullet slides a little after every shot: one slide per bar, run again each time
            if (_markerSlide is not null && ReferenceEquals(_markerSlide.OwnerNode, marker)) _markerSlide.Restart(to, 0.02f);
            else _markerSlide = Tweener.LocalMove(marker, to, 0.02f);
        }
    }

    public void ReloadAnim(bool startReload)
    {
        if (anim is not null) anim.SetBool("reload", startReload);
    }

    private void OnUpdateHpProgress(float nowHp, float nowMaxHp, float nowShield, float nowMaxShield)
    {
        if (!Node.ActiveSelf) Node.SetActive(true);
        isInTheShow = true;
        hideTimer = 0;
        // only the hero's and the summons' bars show the number; an enemy's stays hidden and is not written
        if (_hpText is { Enabled: true }) _hpText.Text = DamageTextUtils.NumberText(nowHp);
        // A maximum of zero gives an empty bar instead of a division by zero; 30 of 120 gives
        // 0.25.
        float hp = nowMaxHp > 0 ? nowHp / nowMaxHp : 0;
        if (nowShield > 0)
        {
            SetFill(_hpProgress, hp);
            if (_shieldProgress is not null)
            {
                if (!_shieldProgress.Node.ActiveSelf) _shieldProgress.Node.SetActive(true);
                _shieldProgress.FillAmount = nowMaxShield > 0 ? nowShield / nowMaxShield : 0;
            }
        }
        else
        {
            // The shield image is switched off once the shield is used up, and the branch above
            // switches it on again if a shield returns.
            if (_shieldProgress is not null && _shieldProgress.Node.ActiveSelf) _shieldProgress.Node.SetActive(false);
            SetFill(_hpProgress, hp);
        }
    }

    private void OnUpdateSkillProgress(int nowAttackCount, int useSkillInterval)
    {
        if (!Node.ActiveSelf) Node.SetActive(true);
        isInTheShow = true;
        hideTimer = 0;
        if (_skillProgress is null) return;
        // The cast keeps the division from being an integer one: 3 attacks of 4 fill 0.75, where
        // whole numbers would give 0. A count or interval of zero or less empties the charge.
        float to = nowAttackCount <= 0 || useSkillInterval <= 0 ? 0 : (float)nowAttackCount / useSkillInterval;
        // One tween is kept and restarted towards the new value; a new one is made only when there
        // is none yet or it drives another image.
        if (_skillFill is not null && ReferenceEquals(_skillFill.Target, _skillProgress)) _skillFill.Restart(to, 0.1f);
        else _skillFill = Tweener.Fill(_skillProgress, to, 0.1f);
    }

    private ValueTween<Vector3>? _markerSlide;
    private ValueTween<float>? _skillFill;

    private void ShowReload(bool show)
    {
        if (_reloadBg is not null) _reloadBg.Node.SetActive(show);
        if (_reloadBar is not null) _reloadBar.Node.SetActive(show);
        _reloadBullet?.SetActive(show);
    }

    /// <summary>
    /// The images are optional, so a bar built without one skips that write.
    /// </summary>
    private static void SetFill(UiImage? image, float amount)
    {
        if (image is not null) image.FillAmount = amount;
    }
}
