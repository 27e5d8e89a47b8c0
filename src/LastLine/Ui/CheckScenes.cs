using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;

namespace LastLine.Ui;

/// <summary>What the previews of the check scenes do before they set a screen up.</summary>
public static class CheckScenes
{
    /// <summary>
    /// Attaches the game to the scene's runtime (unless it runs already), finds the scene's sound parent and
    /// loads the tables once; the tables are handed back.
    /// </summary>
    public static DataManager Prepare(Runtime runtime)
    {
        if (GameBoot.Runtime is null) GameBoot.Attach(runtime);
        SoundSystem.instance.OnInit();
        var data = DataManager.instance;
        if (!data.IsLoaded) data.OnInit();
        return data;
    }
}
