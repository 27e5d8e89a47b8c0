namespace LastLine.Combat;

/// <summary>A mine that an enemy lays: it is told the layer it goes off against ("Hero").</summary>
public interface IHeroLayerMine
{
    void SetTargetLayer(string layerName);
}
