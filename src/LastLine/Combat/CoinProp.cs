using System.Numerics;
using LastLine.Data;
using LastLine.Engine.Tweens;

namespace LastLine.Combat;

/// <summary>A coin: it hops up where it drops, waits its delay, flies to the hero and credits its gold on arrival.</summary>
public sealed class CoinProp : PropBase
{
    public const float HopHeight = 0.5f;
    public const float HopTime = 0.3f;

    private float _delayLeft;

    public override void OnInit(PropInfo propInfo)
    {
        base.OnInit(propInfo);
        _delayLeft = delayAdsorbentTimer;
        Speed = 8f;
    }

    public override void OnEnabled() => base.OnEnabled();

    public override void OnDisabled() => base.OnDisabled();

    public override void OnDestory() => base.OnDestory();

    /// <summary>Appears at the point and hops up; the hop belongs to the coin and ends with it.</summary>
    public override void PropShowAnim(Vector3 pos)
    {
        Node.Position = pos;
        Tweener.Move(Node, pos + new Vector3(0, HopHeight, 0), HopTime).SetEase(Ease.OutQuad);
    }

    public override void OnUpdate()
    {
        if (_delayLeft > 0)
        {
            _delayLeft -= Runtime.Clock.DeltaTime;
            return;
        }
        PropAdsorbent();
        MovePlayer();
    }

    /// <summary>A coin that flies by itself picks the hero as its goal.</summary>
    public override void PropAdsorbent()
    {
        if (AdsorbentHero is null && isAutoAdsorbent) AdsorbentHero = AIManager.instance.GetHero();
    }

    public override void MovePlayer()
    {
        var hero = AdsorbentHero;
        if (hero is null || hero.IsRemoved) return;
        var to = hero.Node.Position;
        var d = to - Node.Position;
        float step = Speed * Runtime.Clock.DeltaTime;
        if (d.Length() <= MathF.Max(AdsorbentDis, step))
        {
            Tweener.Kill(Node);
            if (!isPassChapterRecycle) DoProp();
            PropManager.instance.RemoveProp(this);
            return;
        }
        Node.Position += Vector3.Normalize(d) * step;
    }

    public override void DoProp() => PlayerDataManager.instance.ChangeCurrency(CurrencyType.Gold, propValue);
}
