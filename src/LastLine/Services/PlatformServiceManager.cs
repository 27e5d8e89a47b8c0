/*
 * Drives the start screen from the first checks to loading the main scene, and moves saves between
 * the local key-value store and the cloud store. StartSequence checks network and clock, sets up
 * the regulation and then looks for a remembered account; login and that path meet in ReadProfile,
 * which opens the cloud controls and starts a refresh. Regulation answers are queued by the
 * callback and handled in OnFrame. Routines share currentUser, profile and collection, which
 * logout clears, so they must allow for a change during any wait. Show and SetText skip controls
 * that are already gone.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using LastLine.Core;
using LastLine.Data;
using LastLine.Engine;
using LastLine.Engine.Rendering;
using LastLine.Engine.Scenes;
using LastLine.Engine.Timing;
using LastLine.Engine.UI;

namespace LastLine.Services;

/// <summary>
/// The platform start screen: version, network and server-clock checks, the play-time regulation, the platform
/// login with the player's name and avatar, and the cloud-save controls. The start button appears only when the
/// regulation lets the player in and loads the scene "Main". The component lives on its own root node, which is
/// kept across scene loads; the screen's controls belong to the start scene and are gone after it.
/// <para>Platform calls complete on other threads; their results are taken up in routines and callbacks on the
/// frame loop, never on the calling thread.</para>
/// </summary>
public sealed class PlatformServiceManager : Component
{
    public const string MainSceneName = "Main";
    /// <summary>
    /// Least time between two accepted presses of the upload button, and likewise of the download
    /// button, in clock seconds.
    /// </summary>
    public const float TapGuardSeconds = 0.35f;
    public const int UploadDiamondLimit = 900_000_000;
    /// <summary>
    /// 30 hours (30 * 3600 = 108,000).
    /// </summary>
    public const int UploadCooldownSeconds = 108_000;
    /// <summary>
    /// 36 hours (36 * 3600 = 129,600).
    /// </summary>
    public const int DownloadCooldownSeconds = 129_600;
    /// <summary>
    /// A fixed value sent with each upload, not a measured time.
    /// </summary>
    public const int PlayedTime = 60_000;
    public const float NoticeSeconds = 1.5f;

    public static PlatformServiceManager? instance { get; private set; }

    // ---- the start screen's controls (set by the template) ------------------------------------------------
    public UiImage? head_icon;
    public UiText? user_name;
    public UiButton? platform_login_btn;
    public UiButton? btn_start_obj;
    public UiButton? btn_login_out_obj;
    public Node? platform_shiming_pop_obj;
    public Node? no_net_panel;
    public Node? time_wrong_panel;
    public Node? no_net_tips;
    public TextRenderer? Txt_lv;
    public Node? data_wrong_obj;
    public UiButton? data_wrong_obj_quit;
    public Node? cloud_btn_obj;
    public UiButton? platform_download;
    public UiButton? platform_upload;
    public UiText? local_game_save;
    public UiText? cloud_game_save;
    public UiText? local_game_save_time;
    public UiText? cloud_game_save_time;
    /// <summary>The cloud-save controls, shown while a player is logged in.</summary>
    public Node? cloud_panel;
    /// <summary>Deletes every cloud save of the player.</summary>
    public UiButton? btn_delete_cloud;
    /// <summary>A one-line notice over the screen that hides itself (failures the player must hear of).</summary>
    public UiText? notice_text;

    // ---- state --------------------------------------------------------------------------------------------
    public string serverUrl = "";
    /// <summary>
    /// Stays false when no clock is configured as well as when the request fails; serverTime holds
    /// an answer only while this is true.
    /// </summary>
    public bool serverTimeSucceed;
    public DateTimeOffset serverTime;
    public PlatformProfile? profile;
    /// <summary>
    /// The id last given to the regulation: the object id after a fresh login, the open id for a
    /// remembered account. Cloud calls use currentUser.ObjectId instead.
    /// </summary>
    public string userIdentifier = "";
    /// <summary>
    /// The store's file on disk, which an upload sends. It stays empty when the current store is
    /// not an EngineKeyValueStore, and an upload then fails with a notice.
    /// </summary>
    public string dll_local_path = "";
    /// <summary>
    /// Null means not fetched yet, so a download lists first; an empty list means that there is
    /// nothing to download. The last element is the latest save.
    /// </summary>
    public IReadOnlyList<CloudGameSave>? collection;
    /// <summary>
    /// Times of the last accepted download press (gap) and upload press (gap2). Negative infinity
    /// makes the first press pass, since the difference is then infinite.
    /// </summary>
    public double gap = double.NegativeInfinity;
    public double gap2 = double.NegativeInfinity;

    private PlatformServices? services;
    /// <summary>
    /// Also marks the login session: RefreshRoutine compares the reference after its wait to notice
    /// a logout or another login.
    /// </summary>
    private PlatformUser? currentUser;
    private bool started;
    private bool starting;
    private TimerHandle? noticeTimer;
    /// <summary>
    /// The regulation may answer on any thread, so its callback only enqueues here and OnFrame does
    /// the node work.
    /// </summary>
    private readonly ConcurrentQueue<(int code, string message)> regulationCodes = new();

    /// <summary>The services in use (null on a screen that destroyed itself as a second instance).</summary>
    public PlatformServices? Services => services;

    /// <summary>True once the start sequence has run to its end (not stopped by a notice).</summary>
    public bool StartSequenceDone { get; private set; }

    /// <summary>The calendar clock of the cooldowns (the record's clock).</summary>
    private static DateTimeOffset Now => PlayerDataManager.Now();

    /// <summary>
    /// Looked up at each use; a routine that reads and later rolls back keeps one reference in a
    /// local, so both steps touch the same store.
    /// </summary>
    private static IKeyValueStore Store => GameKeyValueStore.Current;

    protected override void OnCreated()
    {
        // A second instance removes its own node and returns before services is set. That null
        // then keeps OnStarted and the public button methods from doing anything on it.
        if (instance is { } other && !IsGone(other) && !ReferenceEquals(other, this))
        {
            Node.Remove();
            return;
        }
        instance = this;
        services = PlatformServices.Factory();
        serverUrl = services.Settings.serverUrl;
        // The component must outlive the start scene, because routines begun there may still be
        // waiting when "Main" loads.
        Runtime.Scenes.KeepAcrossLoads(Node);
        Wire(platform_login_btn, login);
        Wire(btn_login_out_obj, logout);
        Wire(btn_start_obj, StartGame);
        Wire(data_wrong_obj_quit, Quit);
        Wire(platform_upload, upload_game);
        Wire(platform_download, download_current_user_gamesaves);
        Wire(btn_delete_cloud, delete_all_game_save);
    }

    private static void Wire(UiButton? button, Action action) => button?.OnClick.AddListener(action);

    protected override void OnStarted()
    {
        // The flag lets the sequence run once for this component, even if OnStarted is called
        // again.
        if (!started && services is not null)
        {
            started = true;
            StartRoutine(StartSequence());
        }
    }

    protected override void OnRemoved()
    {
        // Only the registered instance clears the field; the removal of a duplicate must leave the
        // surviving one in place.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Empties the queue each frame, in the order the answers arrived, so several codes that came
    /// between two frames are all handled and the last one decides what is shown.
    /// </summary>
    protected override void OnFrame()
    {
        while (regulationCodes.TryDequeue(out var answer)) OnRegulationResult(answer.code, answer.message);
    }

    // ---- start sequence ------------------------------------------------------------------------------------

    private IEnumerator StartSequence()
    {
        var s = services!;
        // Falls back to a search by name when the template did not set the control; if that finds
        // nothing, the version is just not shown.
        Txt_lv ??= SceneFind.ByName(Runtime, "Txt_lv")?.GetComponent<TextRenderer>();
        if (Txt_lv is not null) Txt_lv.Text = "v" + Runtime.App.Version;
        // Start from a known state whatever the template shows. The start button comes back only
        // through regulation code 500, and the download button becomes usable only after a refresh
        // has read a cloud file.
        Show(btn_start_obj, false);
        Show(platform_shiming_pop_obj, false);
        Show(head_icon, false);
        Show(data_wrong_obj, false);
        Show(data_wrong_obj_quit, false);
        Show(time_wrong_panel, false);
        Show(btn_login_out_obj, false);
        Show(cloud_panel, false);
        if (platform_download is not null) platform_download.Interactable = false;

        // Ends the sequence before the regulation is set up and before the account is read, so
        // StartSequenceDone stays false.
        if (!s.Reachability.IsReachable)
        {
            MyDebuger.Log("没有网络");
            Show(no_net_panel, true);
            yield break;
        }

        if (s.Clock is { } clock)
        {
            var request = clock.RequestAsync();
            // Polled once the task has completed, so reading Result afterwards does not block the
            // frame loop.
            yield return new WaitUntil(() => request.IsCompleted);
            var answer = request.Result;
            if (!answer.Succeeded)
            {
                // A failed request does not stop the start: the clock comparison is skipped and
                // the sequence goes on.
                MyDebuger.LogWarning("服务器时间获取失败: " + answer.Error);
                serverTimeSucceed = false;
            }
            else
            {
                serverTime = answer.Time;
                serverTimeSucceed = true;
            }
            // Cooldowns are reckoned from the device clock, so a clock too far from the server's
            // stops the sequence here.
            if (serverTimeSucceed && ServerClock.IsDeviceClockWrong(Now, serverTime))
            {
                MyDebuger.Log($"本机时间与服务器相差过大: 本机 {Now:o}，服务器 {serverTime:o}");
                Show(time_wrong_panel, true);
                yield break;
            }
        }
        else MyDebuger.Log("未设置 serverUrl，跳过服务器时间校验");

        Show(cloud_btn_obj, false);
        dll_local_path = (Store as EngineKeyValueStore)?.Store.FilePath ?? "";
        // Init comes before CheckLogin because a remembered account leads to Startup, whose answer
        // needs the callback to be registered.
        s.Regulation.Init(s.Settings.clientId, false, (code, message) => regulationCodes.Enqueue((code, message)));
        // Set before the login check: true says that the checks passed and the regulation is
        // initialised, not that an account was found.
        StartSequenceDone = true;
        yield return CheckLogin();
    }

    private IEnumerator CheckLogin()
    {
        var current = services!.Account.GetCurrentUserAsync();
        yield return new WaitUntil(() => current.IsCompleted);
        // Result would throw on a failed task, so a failure counts as no account and leads to the
        // login button.
        var user = current.IsCompletedSuccessfully ? current.Result : null;
        if (!current.IsCompletedSuccessfully) MyDebuger.LogError("读取当前账号失败: " + current.Exception?.GetBaseException().Message);
        if (user is not null)
        {
            currentUser = user;
            Show(platform_login_btn, false);
            Show(head_icon, true);
            Show(btn_login_out_obj, true);
            yield return ReadProfile(openIdStartup: true);
        }
        else Show(platform_login_btn, true);
    }

    // ---- login and logout --------------------------------------------------------------------------------

    /// <summary>The login button.</summary>
    public void login()
    {
        if (services is null) return;
        StartRoutine(LoginRoutine());
    }

    /// <summary>
    /// Logs in, then starts the regulation with the object id at once, without waiting for the
    /// profile. A failed or cancelled login returns before any state changes, so the button stays
    /// for another try.
    /// </summary>
    private IEnumerator LoginRoutine()
    {
        var s = services!;
        var task = s.Account.LoginAsync();
        yield return new WaitUntil(() => task.IsCompleted);
        if (!task.IsCompletedSuccessfully)
        {
            var ex = task.Exception?.GetBaseException();
            // -1 stands for a failure that carried no platform code.
            int code = ex is PlatformException pe ? pe.Code : -1;
            MyDebuger.Log(string.Format(CultureInfo.InvariantCulture, "encounter exception:{0} message:{1}", code, ex?.Message));
            if (code == PlatformException.LoginCancelled) MyDebuger.Log("登录取消");
            yield break;
        }
        var user = task.Result;
        currentUser = user;
        // the account's object id only: the rest of the account is not the log's business
        MyDebuger.Log(string.Format(CultureInfo.InvariantCulture, "login sucess:{0}", user.ObjectId));
        userIdentifier = user.ObjectId;
        s.Regulation.Startup(userIdentifier);
        Show(platform_login_btn, false);
        Show(btn_login_out_obj, true);
        yield return ReadProfile(openIdStartup: false);
    }

    /// <summary>
    /// Shared by both ways in. With openIdStartup the regulation starts here, since the open id is
    /// known only from the profile; after a fresh login it has already been started, and a second
    /// Startup would ask again. If the profile cannot be read, the routine ends before the cloud
    /// controls are shown.
    /// </summary>
    private IEnumerator ReadProfile(bool openIdStartup)
    {
        var s = services!;
        var task = s.Account.GetProfileAsync();
        yield return new WaitUntil(() => task.IsCompleted);
        if (!task.IsCompletedSuccessfully)
        {
            MyDebuger.LogError("读取玩家资料失败: " + task.Exception?.GetBaseException().Message);
            yield break;
        }
        var read = task.Result;
        profile = read;
        if (user_name is not null && !IsGone(user_name)) user_name.Text = "用户名:" + read.Name;
        // Runs as its own routine so that a slow picture does not hold up the regulation or the
        // cloud controls; an empty address loads nothing.
        if (read.AvatarUrl.Length > 0) StartRoutine(LoadAvatar(read.AvatarUrl));
        if (openIdStartup)
        {
            userIdentifier = read.OpenId;
            s.Regulation.Startup(userIdentifier);
        }
        Show(cloud_panel, true);
        refresh_local_text(false);
        update_cloud_game_save();
    }

    private IEnumerator LoadAvatar(string url)
    {
        var task = services!.Avatars.LoadAsync(url);
        yield return new WaitUntil(() => task.IsCompleted);
        if (!task.IsCompletedSuccessfully)
        {
            MyDebuger.LogError("头像下载失败: " + task.Exception?.GetBaseException().Message);
            yield break;
        }
        // Logout sets profile to null, so a picture that arrives afterwards must not bring the
        // icon back.
        if (profile is null || head_icon is null || IsGone(head_icon)) yield break; // logged out meanwhile
        head_icon.Sprite = Sprite.FromTexture(task.Result);
        Show(head_icon, true);
    }

    /// <summary>The logout control: the platform logout, the regulation exit, and everything of the player cleared.</summary>
    public void logout()
    {
        if (services is null) return;
        // Not awaited: the screen is cleared at once, whatever the platform's logout takes or
        // returns.
        _ = services.Account.LogoutAsync();
        services.Regulation.Exit();
        profile = null;
        // Clearing this makes a refresh still waiting for its list drop the result, and makes the
        // cloud buttons return early until the next login.
        currentUser = null;
        userIdentifier = "";
        collection = null;
        if (user_name is not null && !IsGone(user_name)) user_name.Text = "";
        if (head_icon is not null && !IsGone(head_icon)) head_icon.Sprite = null;
        Show(head_icon, false);
        Show(btn_start_obj, false);
        Show(cloud_panel, false);
        Show(platform_login_btn, true);
        Show(btn_login_out_obj, false);
    }

    // ---- regulation --------------------------------------------------------------------------------------

    private void OnRegulationResult(int code, string message)
    {
        // Only 500 enters the regulation and shows the start button. 1001 is just logged and 9002
        // leaves the start button as it is; a code without a case shows the network tip.
        switch (code)
        {
            case 500:
                services?.Regulation.Enter();
                Show(btn_start_obj, true);
                break;
            case 1000:
            case 1050:
                Show(btn_start_obj, false);
                break;
            case 1001:
                MyDebuger.Log("code：1001");
                break;
            case 1030:
                Show(btn_start_obj, false);
                Show(platform_shiming_pop_obj, true);
                break;
            case 9002:
                Show(platform_shiming_pop_obj, true);
                break;
            default:
                Show(no_net_tips, true);
                break;
        }
        MyDebuger.Log(string.Format(CultureInfo.InvariantCulture, "code: {0} error Message: {1}", code, message));
    }

    // ---- start and quit ----------------------------------------------------------------------------------

    /// <summary>The start button: loads "Main" (a second press while it loads does nothing).</summary>
    public void StartGame()
    {
        // Stays true after an accepted load, so later presses do nothing; a refused load resets it
        // and the button works again.
        if (starting) return;
        starting = true;
        if (!Runtime.Scenes.Load(MainSceneName)) starting = false;
    }

    /// <summary>Ends the application.</summary>
    public void Quit() => QuitApplication(Runtime);

    /// <summary>
    /// Ends the application whether or not this screen exists (the plain start screen has none): what the stop
    /// screen's quit button calls.
    /// </summary>
    public static void QuitApplication(Runtime runtime) => runtime.App.Quit();

    // ---- cloud save ----------------------------------------------------------------------------------------

    private long UnixNow => Now.ToUnixTimeSeconds();

    /// <summary>Shows the local store's summary in the cloud text or the local one.</summary>
    public void refresh_local_text(bool is_cloud)
    {
        // Missing keys read as chapter 1 and 0 diamonds, the same defaults ReadSummary uses for a
        // cloud file, so both texts can be compared.
        var text = CloudSaveFile.SummaryText(Store.GetInt(PlayerDataManager.MaxChapterKey, 1), Store.GetInt(PlayerDataManager.DiamondKey, 0));
        SetText(is_cloud ? cloud_game_save : local_game_save, text);
    }

    /// <summary>The upload button.</summary>
    public void upload_game()
    {
        if (services is null) return;
        // Strictly above the limit: exactly 900,000,000 diamonds still uploads. This comes before
        // the login check, so the warning appears without a profile too.
        if (Store.GetInt(PlayerDataManager.DiamondKey) > UploadDiamondLimit)
        {
            Show(data_wrong_obj, true);
            Show(data_wrong_obj_quit, true);
            return;
        }
        if (profile is null || currentUser is null)
        {
            MyDebuger.Log("profile==null");
            return;
        }
        double t = Runtime.Clock.Time;
        // With 0.35 s, a press at 10.0 is taken, one at 10.2 is ignored without moving the stamp,
        // and one at 10.4 is taken again.
        if (t - gap2 < TapGuardSeconds) return;
        gap2 = t;
        if (Store.GetString(PlayerDataManager.CloudPlayerDataKey).Length == 0)
        {
            // a cloud save without the record could never be restored: say so instead of uploading it
            Notice("还没有可上传的存档，请先进入游戏");
            return;
        }
        StartRoutine(UploadRoutine(currentUser, profile));
    }

    /// <summary>
    /// Writes the cooldown into the store and saves it before uploading, so that the uploaded file
    /// itself carries UPLOAD_NEXT_TIME and a later refresh can read it back. Since store and texts
    /// change before the outcome is known, the old values are kept first and put back on failure.
    /// </summary>
    private IEnumerator UploadRoutine(PlatformUser user, PlatformProfile who)
    {
        var store = Store;
        // HasKey tells a missing key from an empty value, so that a rollback deletes the key
        // instead of leaving an empty one.
        bool hadCooldown = store.HasKey(CloudSaveFile.UploadNextTimeKey);
        string previousCooldown = store.GetString(CloudSaveFile.UploadNextTimeKey);
        string previousCloudText = cloud_game_save is not null && !IsGone(cloud_game_save) ? cloud_game_save.Text : "";
        string previousTimeText = cloud_game_save_time is not null && !IsGone(cloud_game_save_time) ? cloud_game_save_time.Text : "";

        // Hidden until the outcome is known, so that the button cannot start a second upload
        // during the waits.
        Show(platform_upload, false);
        // Shows the local summary in the cloud text ahead of the upload; a failure restores the
        // previous text.
        refresh_local_text(true);
        store.SetString(CloudSaveFile.UploadNextTimeKey, (UnixNow + UploadCooldownSeconds).ToString(CultureInfo.InvariantCulture));
        // The upload sends the file on disk, not the store in memory, so the current values must
        // be written first; if that fails, nothing is sent.
        bool written = store.Save();
        yield return new WaitRealSeconds(0.8f);
        SetText(cloud_game_save_time, MyUtils.ToDataTime(UploadCooldownSeconds, true));

        string failure = "";
        if (!written) failure = "存档文件未能写入";
        else if (dll_local_path.Length == 0 || !File.Exists(dll_local_path)) failure = "找不到存档文件";
        else
        {
            var record = new CloudGameSave
            {
                Name = who.Name,
                Summary = CloudSaveFile.SummaryText(store.GetInt(PlayerDataManager.MaxChapterKey, 1), store.GetInt(PlayerDataManager.DiamondKey)),
                ModifiedAt = Now,
                PlayedTime = PlayedTime,
                ProgressValue = store.GetInt(PlayerDataManager.MaxChapterKey),
            };
            var task = services!.Cloud.SaveAsync(user.ObjectId, record, dll_local_path);
            yield return new WaitUntil(() => task.IsCompleted);
            if (!task.IsCompletedSuccessfully) failure = task.Exception?.GetBaseException().Message ?? "未知错误";
        }
        if (failure.Length == 0)
        {
            MyDebuger.Log("云存档上传成功");
            // The upload button stays hidden after this refresh while the new cooldown runs;
            // HandleUpdateUpLoad then sets the countdown.
            update_cloud_game_save(); // the cloud now holds a save: its summary, the download and the delete come with it
            yield break;
        }

        // the upload did not happen: no cooldown for it, the button back, and the player told
        MyDebuger.LogError("云存档上传失败: " + failure);
        // Without this a failed upload would still cost the player the 30 hours. The second Save
        // takes the cooldown out of the file as well.
        if (hadCooldown) store.SetString(CloudSaveFile.UploadNextTimeKey, previousCooldown);
        else store.DeleteKey(CloudSaveFile.UploadNextTimeKey);
        store.Save();
        SetText(cloud_game_save, previousCloudText);
        SetText(cloud_game_save_time, previousTimeText);
        Show(platform_upload, true);
        Notice("上传失败，请稍后再试");
    }

    /// <summary>Fetches the cloud saves and shows the latest one's summary.</summary>
    public void update_cloud_game_save()
    {
        if (services is null || currentUser is null) return;
        StartRoutine(RefreshRoutine(currentUser));
    }

    /// <summary>
    /// Lists the saves, reads the latest and takes over its cooldown. Every exit except the one for
    /// a changed user calls HandleUpdateUpLoad, so a failed refresh still settles whether the
    /// upload button or the countdown shows.
    /// </summary>
    private IEnumerator RefreshRoutine(PlatformUser user)
    {
        var list = services!.Cloud.ListAsync(user.ObjectId);
        yield return new WaitUntil(() => list.IsCompleted);
        if (!list.IsCompletedSuccessfully)
        {
            MyDebuger.LogError("云存档列表读取失败: " + list.Exception?.GetBaseException().Message);
            HandleUpdateUpLoad();
            yield break;
        }
        // The player logged out or in again during the wait, so this list belongs to an earlier
        // session and must not fill collection.
        if (!ReferenceEquals(currentUser, user)) yield break;
        collection = list.Result;
        if (collection.Count == 0)
        {
            SetText(cloud_game_save, "空");
            HandleUpdateUpLoad();
            yield break;
        }
        Show(cloud_btn_obj, true);
        var file = services.Cloud.DownloadTextAsync(user.ObjectId, collection[^1]);
        yield return new WaitUntil(() => file.IsCompleted);
        if (!file.IsCompletedSuccessfully)
        {
            MyDebuger.LogError("云存档下载失败: " + file.Exception?.GetBaseException().Message);
            HandleUpdateUpLoad();
            yield break;
        }
        if (!CloudSaveFile.TryReadEntries(file.Result, out var entries, out var error))
        {
            MyDebuger.LogError("云存档无法读取: " + error);
            HandleUpdateUpLoad();
            yield break;
        }
        var (chapter, diamonds, uploadNext) = CloudSaveFile.ReadSummary(entries);
        // The cloud's time replaces the local one, so the cooldown follows the account to another
        // device. ReadSummary gives empty text unless the value is 1 to 18 digits, and the local
        // cooldown then stands.
        if (uploadNext.Length > 0)
        {
            Store.SetString(CloudSaveFile.UploadNextTimeKey, uploadNext);
            Store.Save();
        }
        // Must follow the write above, since it reads the cooldown from the store.
        HandleUpdateUpLoad();
        SetText(cloud_game_save, CloudSaveFile.SummaryText(chapter, diamonds));
        // Reached only when the latest file was downloaded and its entries could be read; whether
        // its record can be restored is checked at download.
        if (platform_download is not null && !IsGone(platform_download)) platform_download.Interactable = true;
    }

    /// <summary>The upload cooldown: the button while none runs, else the countdown.</summary>
    public void HandleUpdateUpLoad()
    {
        var text = Store.GetString(CloudSaveFile.UploadNextTimeKey);
        if (text.Length == 0)
        {
            Show(platform_upload, true);
            return;
        }
        long now = UnixNow;
        // Digits only, no sign or spaces. Text that fails leaves next at 0 and parsed false, which
        // shows the button instead of locking the player out.
        bool parsed = long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var next);
        MyDebuger.Log("UPLOAD_NEXT_TIME:" + text);
        MyDebuger.Log("next_time:" + next.ToString(CultureInfo.InvariantCulture));
        MyDebuger.Log("now_time:" + now.ToString(CultureInfo.InvariantCulture));
        // With next at now + 108,000 the button is hidden and the countdown starts at 108,000
        // seconds; when now equals next, the button is back.
        if (parsed && now < next)
        {
            Show(platform_upload, false);
            SetText(cloud_game_save_time, MyUtils.ToDataTime(next - now));
        }
        else Show(platform_upload, true);
    }

    /// <summary>The download button: restores the latest cloud save into the key-value store.</summary>
    public void download_current_user_gamesaves()
    {
        if (services is null || currentUser is null) return;
        double t = Runtime.Clock.Time;
        if (t - gap < TapGuardSeconds) return;
        gap = t;
        StartRoutine(DownloadRoutine(currentUser));
    }

    /// <summary>
    /// Fetches and checks everything first and writes only once Check has returned a plan, so each
    /// earlier exit leaves the local store untouched.
    /// </summary>
    private IEnumerator DownloadRoutine(PlatformUser user)
    {
        var s = services!;
        // A list already fetched by a refresh, or left by a deletion, is used again; logout sets
        // it to null, so the next player's is fetched anew.
        if (collection is null)
        {
            var list = s.Cloud.ListAsync(user.ObjectId);
            yield return new WaitUntil(() => list.IsCompleted);
            if (!list.IsCompletedSuccessfully)
            {
                MyDebuger.LogError("云存档列表读取失败: " + list.Exception?.GetBaseException().Message);
                Notice("读取云存档失败，请稍后再试");
                yield break;
            }
            collection = list.Result;
        }
        if (collection.Count == 0) yield break;
        var file = s.Cloud.DownloadTextAsync(user.ObjectId, collection[^1]);
        yield return new WaitUntil(() => file.IsCompleted);
        if (!file.IsCompletedSuccessfully)
        {
            MyDebuger.LogError("云存档下载失败: " + file.Exception?.GetBaseException().Message);
            Notice("下载失败，请稍后再试");
            yield break;
        }
        // Check needs a configuration to read the save record, so a default one stands in when
        // none loads.
        var config = GameConfiguration.Load() ?? new GameConfiguration();
        var plan = CloudSaveFile.Check(file.Result, config, out var error);
        if (plan is null)
        {
            // nothing is written: the local record stays as it was
            MyDebuger.LogError("云存档未恢复: " + error);
            Notice("云存档无法读取，本地存档未改变");
            yield break;
        }
        if (plan.Skipped.Count > 0) MyDebuger.LogWarning("云存档中未恢复的条目: " + string.Join("，", plan.Skipped));

        var store = Store;
        Show(platform_download, false);
        // The plan never contains this key, so applying it below cannot overwrite the cooldown set
        // here.
        store.SetString(CloudSaveFile.DownloadNextTimeKey, (UnixNow + DownloadCooldownSeconds).ToString(CultureInfo.InvariantCulture));
        SetText(local_game_save_time, MyUtils.ToDataTime(DownloadCooldownSeconds, true));
        CloudSaveFile.Apply(plan, store);
        // One Save covers the cooldown and all restored entries, since Apply only sets values.
        if (!store.Save())
        {
            MyDebuger.LogError("恢复的存档未能写入文件");
            Notice("存档写入失败");
        }
        refresh_local_text(false);
    }

    /// <summary>Deletes every cloud save of the player; the cloud text says "空" only when all are gone.</summary>
    public void delete_all_game_save()
    {
        if (services is null || currentUser is null) return;
        StartRoutine(DeleteRoutine(currentUser));
    }

    /// <summary>
    /// Lists afresh instead of using collection, so saves added since the last refresh are deleted
    /// too. Deletes go one at a time, and a failure does not stop the rest.
    /// </summary>
    private IEnumerator DeleteRoutine(PlatformUser user)
    {
        var s = services!;
        var list = s.Cloud.ListAsync(user.ObjectId);
        yield return new WaitUntil(() => list.IsCompleted);
        if (!list.IsCompletedSuccessfully)
        {
            MyDebuger.LogError("云存档列表读取失败: " + list.Exception?.GetBaseException().Message);
            Notice("删除失败，请稍后再试");
            yield break;
        }
        var remaining = new List<CloudGameSave>();
        foreach (var save in list.Result)
        {
            var delete = s.Cloud.DeleteAsync(user.ObjectId, save);
            yield return new WaitUntil(() => delete.IsCompleted);
            if (!delete.IsCompletedSuccessfully)
            {
                MyDebuger.LogError($"云存档 {save.Id} 删除失败: " + delete.Exception?.GetBaseException().Message);
                remaining.Add(save);
            }
        }
        // Failed saves keep their listed order, so the last element is still the latest for a
        // later download.
        collection = remaining;
        if (remaining.Count == 0)
        {
            SetText(cloud_game_save, "空");
            Show(cloud_btn_obj, false);
            if (platform_download is not null && !IsGone(platform_download)) platform_download.Interactable = false;
            yield break;
        }
        Notice($"有 {remaining.Count} 个云存档未能删除");
    }

    // ---- helpers -------------------------------------------------------------------------------------------

    /// <summary>Shows a notice line for 1.5 seconds (a second one replaces the first).</summary>
    public void Notice(string text)
    {
        MyDebuger.Log("提示: " + text);
        if (notice_text is null || IsGone(notice_text)) return;
        notice_text.Text = text;
        // The parent is toggled when there is one, so that whatever surrounds the text appears and
        // hides with it.
        var box = notice_text.Node.Parent ?? notice_text.Node;
        box.SetActive(true);
        // Otherwise the first notice's timer would hide the second early: with notices at 0 s and
        // 1 s, the second would vanish at 1.5 s instead of 2.5 s.
        noticeTimer?.Cancel();
        noticeTimer = Runtime.Timers.After(NoticeSeconds, () => { if (!box.IsRemoved) box.SetActive(false); }, realTime: true, owner: box);
    }

    /// <summary>
    /// Null or removed nodes are skipped, because a routine can finish after the start scene and
    /// its controls are gone.
    /// </summary>
    private static void Show(Node? node, bool shown)
    {
        if (node is not null && !node.IsRemoved) node.SetActive(shown);
    }

    private static void Show(Component? component, bool shown)
    {
        if (component is not null && !IsGone(component)) component.Node.SetActive(shown);
    }

    private static void SetText(UiText? text, string value)
    {
        if (text is not null && !IsGone(text)) text.Text = value;
    }

    /// <summary>Forgets the instance. Tests only.</summary>
    internal static void ResetForTests() => instance = null;
}
