namespace LastLine.Core;

/// <summary>What the application root needs of the battle state machine: its start-up, its frame and the hand-over of the scene "Game".</summary>
public interface IGameManager
{
    /// <summary>Initialises the level director and the battle managers (start-up step 4).</summary>
    void OnInit();

    /// <summary>The battle's frame, forwarded by <see cref="Main"/> once per frame.</summary>
    void OnUpdate();

    /// <summary>The scene "Game" has loaded.</summary>
    void OnGameSceneLoaded();

    /// <summary><see cref="Main"/> was disabled.</summary>
    void OnDisabled();
}
