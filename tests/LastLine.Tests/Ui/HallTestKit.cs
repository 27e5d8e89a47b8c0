using LastLine.Core;
using LastLine.Data;
using LastLine.Engine.Scenes;
using LastLine.Engine.UI;
using LastLine.Tests.Harness;
using LastLine.Ui.Hall;

namespace LastLine.Tests.Ui;

/// <summary>The real game booted into the real hall, with the game's own log switched on before the hall exists.</summary>
internal static class HallTestKit
{
    public const string HallPath = "Core/Main/UIPanel/Canvas/Later/HallPanel";

    /// <param name="record">A save written before the game starts (null: a first start).</param>
    public static GameHarness Boot(PlayerData? record = null, string? dataDir = null, Action<GameHarness>? beforeBoot = null)
    {
        var h = new GameHarness(dataDir, beforeBoot: hh =>
        {
            if (record is not null)
            {
                File.WriteAllText(Path.Combine(hh.DataDir, "PlayerData.txt"), PlayerDataManager.ToJson(record));
                SameDay(hh);
            }
            beforeBoot?.Invoke(hh);
        });
        h.PressStart();
        h.EnableGameLog();
        if (!h.RunUntil(() => h.Main is { IsInitialised: true, IsLoadingGameScene: false } && h.ActiveScene.Name == GameScenes.Game))
            throw new InvalidOperationException("The game did not finish loading:\n" + h.Logs);
        h.Step();
        return h;
    }

    public static HallPanel Hall => (HallPanel)UIPanelManager.instance.GetPanel(UIPanelType.HallPanel)!;

    public static Node Part(BasePanel panel, string path) =>
        panel.Node.Find(path) ?? throw new InvalidOperationException($"{panel.Name} has no \"{path}\"");

    public static string Text(BasePanel panel, string path) => Part(panel, path).GetComponent<UiText>()!.Text;

    public static void Click(GameHarness h, BasePanel panel, string path) => h.Click(Part(panel, path).Path);

    /// <summary>A record past its first start, saved on the day the game starts (so no daily reset refills the energy).</summary>
    public static PlayerData Record(int energy = 30, int chapter = 1) =>
        new() { energy = energy, curUnlockedChapter = chapter, curPlayChapter = chapter, curPlayerNextExp = 50, energyPassTime = 0 };

    /// <summary>Stores today's date as the last login, so that the boot makes no daily reset (which fills energy).</summary>
    public static void SameDay(GameHarness h)
    {
        GameKeyValueStore.Current.SetString(LoginRules.LastLoginKey, h.StartTime.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture));
        GameKeyValueStore.Current.Save();
    }
}
