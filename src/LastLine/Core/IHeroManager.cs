using LastLine.Engine.Scenes;

namespace LastLine.Core;

/// <summary>What the core needs of the hero manager: where the live hero stands.</summary>
public interface IHeroManager
{
    /// <summary>The live hero's node, or null when there is none.</summary>
    Node? GetHeroNode();
}
