using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Diagnostics;

namespace LastLine.Desktop;

/// <summary>
/// The save check <c>--test-scene save-churn</c>: the real game starts as it always does (title screen, its start
/// button pressed, loading, the record read from the data folder), and from the first frame the game's managers exist on, every frame adds
/// one gold to the record, saves it and puts a counter into the key-value store and saves that too. After each
/// completed save one line goes to standard output ("churn saved gold=G kv=K"), and the first line tells what the
/// run found ("churn loaded gold=G kv=K clean=True|False"). A test kills the process at random instants and checks
/// that the next run always finds at least what the last completed save reported, with nothing kept aside.
/// </summary>
public static class SaveChurn
{
    public const string Name = "save-churn";
    public const string CounterKey = "SAVE_CHURN_COUNTER";

    public static void Configure(Runtime runtime)
    {
        GameBoot.Configure(runtime);
        // what the start screen's button does: the real start-up, the record read, the game scene loaded
        runtime.Timers.After(0, () => runtime.Scenes.Load(NoSDKStart.MainSceneName), realTime: true);
        bool started = false;
        int counter = 0;
        void Frame()
        {
            if (!Main.HasInstance || Main.instance.playerDataManager is not { } pdm || pdm.playerData is null)
            {
                runtime.Timers.After(0, Frame, realTime: true);
                return;
            }
            var kv = PlayerDataManager.KeyValues;
            if (!started)
            {
                started = true;
                counter = kv.GetInt(CounterKey);
                bool clean = pdm.KeptAside is null;
                Console.Out.WriteLine($"churn loaded gold={pdm.GetCurrency(CurrencyType.Gold)} kv={counter} clean={clean}");
            }
            pdm.ChangeCurrency(CurrencyType.Gold, 1);
            bool recordSaved = pdm.SaveData();
            counter++;
            kv.SetInt(CounterKey, counter);
            bool kvSaved = kv.Save();
            if (recordSaved && kvSaved)
                Console.Out.WriteLine($"churn saved gold={pdm.GetCurrency(CurrencyType.Gold)} kv={counter}");
            else
                Log.Error($"Save churn: a save failed (record {recordSaved}, store {kvSaved}).");
            Console.Out.Flush();
            runtime.Timers.After(0, Frame, realTime: true);
        }
        runtime.Timers.After(0, Frame, realTime: true);
    }
}
