using System.Runtime.CompilerServices;
using LastLine.Battle;
using LastLine.Core;
using LastLine.Engine.Templates;

namespace LastLine;

/// <summary>
/// The game's component types, registered for templates as soon as the game's code is first used (so that every
/// host and test that runs game code can load the game's templates). A new component class of the game is added
/// here; a test fails for one that is not.
/// </summary>
internal static class GameComponentTypes
{
#pragma warning disable CA2255 // the game's own assembly: its templates need these before any of its code runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterAll()
    {
        ComponentRegistry.Register<Core.Core>();
        ComponentRegistry.Register<Main>();
        ComponentRegistry.Register<Font_Manager>();
        ComponentRegistry.Register<LocalizationText>();
        ComponentRegistry.Register<MyHurtFlashEffect>();
        ComponentRegistry.Register<NoSDKStart>();
        ComponentRegistry.Register<SoundObject>();
        ComponentRegistry.Register<Combat.AIBase>();
        ComponentRegistry.Register<Combat.AIGroup>();
        ComponentRegistry.Register<Combat.CoinProp>();
        ComponentRegistry.Register<Combat.HeadInfoUI>();
        ComponentRegistry.Register<Combat.LookAtDirection>();
        ComponentRegistry.Register<Combat.MonsterBulletWeapon>();
        ComponentRegistry.Register<Combat.WeaponBase>();
        ComponentRegistry.Register<Services.PlatformServiceManager>();
        ComponentRegistry.Register<JoyStick>();
        ComponentRegistry.Register<JoyStickInPutManager>();
        ComponentRegistry.Register<CameraFollow>();
        ComponentRegistry.Register<Ui.Battle.TipsPanel>();
        ComponentRegistry.Register<Ui.Battle.UnlockPanel>();
        ComponentRegistry.Register<Ui.Battle.LoadingPanel>();
        ComponentRegistry.Register<Ui.Battle.DataWrongPanel>();
        ComponentRegistry.Register<Ui.Battle.CommonTipsPanel>();
        ComponentRegistry.Register<Ui.Battle.CommonRewardPanel>();
        ComponentRegistry.Register<Ui.Battle.GUIReward>();
        ComponentRegistry.Register<Ui.Battle.GUIEquipment>();
        ComponentRegistry.Register<Ui.Battle.GUIFrag>();
        ComponentRegistry.Register<Ui.Battle.DialogPreview>();
    }
}
