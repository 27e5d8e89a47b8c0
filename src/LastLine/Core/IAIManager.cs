using System.Numerics;

namespace LastLine.Core;

/// <summary>What the debug spawn of <see cref="Main"/> needs of the enemy registry.</summary>
public interface IAIManager
{
    /// <summary>Spawns an enemy of the id at a world position.</summary>
    void AddAI(int aiId, Vector3 pos, bool isGatlingSpawn, float gatlingVal, bool isMonsterTide);
}
