using System.Numerics;
using LastLine.Engine.Scenes;

namespace LastLine.Combat;

/// <summary>A collectable pickup: it pops out where it drops, then flies to the hero and is applied when it arrives.</summary>
public abstract class PropBase : Component
{
    public PropType propType { get; protected set; }
    public int propValue { get; protected set; }
    public bool isAutoAdsorbent { get; protected set; }
    public float delayAdsorbentTimer { get; protected set; }
    /// <summary>Distance at which the pickup counts as collected.</summary>
    public float AdsorbentDis = 0.3f;
    public Actor? AdsorbentHero;
    public float Speed = 8f;
    /// <summary>Already applied by a level-pass clearance: reaching the hero does not apply it again.</summary>
    public bool isPassChapterRecycle;

    public virtual void OnInit(PropInfo propInfo)
    {
        propType = propInfo.propType;
        propValue = propInfo.propValue;
        isAutoAdsorbent = propInfo.isAutoAdsorbent;
        delayAdsorbentTimer = propInfo.delayAdsorbentTimer;
        AdsorbentHero = null;
        isPassChapterRecycle = false;
    }

    public virtual void OnEnabled() => Node.SetActive(true);

    public virtual void OnDisabled() => Node.SetActive(false);

    public virtual void OnDestory() => Node.Remove();

    public virtual void OnUpdate() { }

    public virtual void PropShowAnim(Vector3 pos) => Node.Position = pos;

    public virtual void PropAdsorbent() { }

    public virtual void MovePlayer() { }

    /// <summary>Applies the pickup.</summary>
    public abstract void DoProp();
}
