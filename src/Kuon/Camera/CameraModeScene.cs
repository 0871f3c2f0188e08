/*
 * Runs the camera screen from loading to a saved photo. OnLoad starts the character loader, and
 * OnLoadEnd sets up the background, the character and the pickers. OnShutter starts or cancels a
 * countdown that Update advances; when it runs out, StartTakingPhoto reads the drawn frame, crops
 * it, encodes it and opens the confirmation. SavePhoto and CancelSavePhoto both lead to
 * EndTakingPhoto, which drops the photo and restarts the camera. The fields selfTimerActive,
 * photoJpeg and isSavingPicture carry the state between these steps.
 */
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;
using Kuon.Frame.Tutorial;
using Kuon.Home;
using Kuon.Share;
using Kuon.Talk;
using ItemId = Kuon.Data.Master.ItemInfo.Item.ID;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Camera;

/// <summary>
/// The screen "CameraMode": Kuon over the live camera picture, posed by the user, photographed at once or after a
/// self-timer with her count-down; the photo (the screen's centred square, drawn without the controls) is
/// confirmed, saved to the album and the gallery as a JPEG, and may be shared for the day's tickets.
/// </summary>
public sealed class CameraModeScene : SceneBase
{
    public const string SceneName = "CameraMode";
    public const string AlbumSceneName = "Album";
    public const string SelfTimerVoicePath = "Sound/Voice/";
    public const string SelfTimerVoiceIndex = "111";
    public const string SayCheeseVoiceIndex = "112";
    public const string RoboVoiceIndex = "0";
    public const string HumanVoiceIndex = "3";
    public const string NormalVoiceIndex = "7";
    public const string ServantVoiceIndex = "12";
    public const string YandereVoiceIndex = "13";
    public const string DeredereVoiceIndex = "14";
    public const string MasterVoiceIndex = "15";
    public const string BokutotuVoiceIndex = "16";
    public const string ServantEXVoiceIndex = "17";
    public const string AlbumFullText = "アルバムが写真でいっぱいです";
    public const string SaveFailTitle = "保存に失敗しました";
    public const string SaveFailText = "アルバムがいっぱいになっているか\nストレージに十分な空き領域がない\n可能性があります。";
    public const string SaveDoneTitle = "保存が完了しました";
    public const string SaveDoneText = "私のクオンを自慢する♪";
    public const string SaveDoneTips = "※顔や場所など、個人が特定できるような<br>写真の投稿はご遠慮ください。";
    public const int RewardTickets = 2;

    public Canvas? canvas;
    public GameObject? uiRoot;
    public GameObject? confirmRoot;
    public CharacterLoader? characterLoader;
    public CameraModeCharacter? character;
    public CameraModeBG? cameraModeBG;
    public FaceList? faceList;
    public PoseList? poseList;
    public FlushEffect? flushEffect;
    public GameObject? defaultFooter, selfTimerFooter;
    public Text? selfTimerText;
    public TimerButton? timerButton;
    public AudioSource? selfTimerVoice;
    public ShareRewardDialog? shareRewardDialog;
    public GameObject? backObject, backObject2;
    public SoundSe? menuSelectSE, menuCancelSE, backSe;
    public GameObject? homeEffect;
    /// <summary>
    /// The cropped picture, owned by this scene and destroyed in EndTakingPhoto or OnDestroy. The
    /// background does not use it: it decodes a texture of its own from the JPEG.
    /// </summary>
    public Texture2D? photoTexture;
    public string? fileName;
    public bool selfTimerActive;
    public float elapsedSecond;
    /// <summary>
    /// The next count to be handled. It starts at the timer's length and drops by one per count, so
    /// a 3-second timer takes it through 3, 2 and 1 and no count is voiced twice.
    /// </summary>
    public int playSelfTimerSoundFlag;
    public bool saidCheeseFlag;
    public bool isSavingPicture;
    /// <summary>
    /// Whether the home effect was on when the photo was taken, so that EndTakingPhoto can put it
    /// back as the user had it.
    /// </summary>
    public bool backUpActiveHomeEffect;
    public bool IsOpen;
    /// <summary>The photo as saved: its JPEG, made once when it was taken.</summary>
    private byte[]? photoJpeg;

    private static SaveData? Save => SaveSystem.Instance?.SaveData;
    /// <summary>
    /// Counts as 0 when no save is loaded, so the album is then not treated as full.
    /// </summary>
    private static int AlbumCount => Save?.SavedImageFilePathList.Count ?? 0;
    public bool IsConfirming => confirmRoot != null && confirmRoot.ActiveSelf;
    /// <summary>The JPEG of the photo on show, or null.</summary>
    public byte[]? PhotoJpeg => photoJpeg;

    public override void OnLoad(int slotNo)
    {
        base.OnLoad(slotNo);
        characterLoader?.OnLoad(CharacterLoader.Mode.CameraScene);
    }

    public override void OnLoadEnd()
    {
        base.OnLoadEnd();
        IsOpen = true;
        cameraModeBG?.Init();
        // The model comes from the loader that OnLoad started, so this has to wait for the end of
        // loading.
        character?.Init(characterLoader?.model);
        faceList?.Init();
        poseList?.Init();
        homeEffect?.SetActive(true);
        if (AlbumCount >= PhotoIOSystem.MaxPhoto) ShowAlbumFull();
        var tutorial = TutorialSystem.Instance;
        if (tutorial == null) return;
        tutorial.PlayTutorialEx(TutoEx.Camera);
        if (Save?.ProductData.HasItemUnlockKey(Kind.Motion, FaceList.NewFacesKey) == true) tutorial.PlayTutorialEx(TutoEx.CameraUpdate);
    }

    protected internal override void OnApplicationQuit() => PlayShutterSoundSystem.Instance.ReleaseResource();

    private static void ShowAlbumFull() => DialogSystem.Instance?.Show(AlbumFullText, "OK", null, DialogSystem.Layout.Title);

    // ---- buttons

    public void OnShutter()
    {
        // Tested before any state changes, so a full album leaves the timer, the pickers and the
        // footers as they were.
        if (AlbumCount >= PhotoIOSystem.MaxPhoto) { ShowAlbumFull(); return; }
        elapsedSecond = 0;
        // One button both starts and cancels. A timer of 0 seconds takes this path too: the next
        // Update finds the time already reached and takes the photo at once.
        selfTimerActive = !selfTimerActive;
        playSelfTimerSoundFlag = timerButton?.GetTimer() ?? 0;
        saidCheeseFlag = false;
        TalkManager.StopVoice(selfTimerVoice);
        // Runs on a cancel as well; the branch for that case ends it again with EndTakingPicture.
        timerButton?.StartTakingPicture();
        if (selfTimerActive)
        {
            ShowPickersAndFooter(false);
            if (selfTimerText != null) selfTimerText.Value = playSelfTimerSoundFlag.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            ShowPickersAndFooter(true);
            timerButton?.EndTakingPicture();
        }
    }

    /// <summary>
    /// The pickers and the normal footer follow the argument and the timer's footer gets its
    /// opposite, so the two footers are not up together.
    /// </summary>
    private void ShowPickersAndFooter(bool show)
    {
        poseList?.GameObject.SetActive(show);
        faceList?.GameObject.SetActive(show);
        defaultFooter?.SetActive(show);
        selfTimerFooter?.SetActive(!show);
    }

    private void StopTimer()
    {
        // OnShutter toggles, so calling it with no countdown running would start one; the test
        // prevents that.
        if (selfTimerActive) OnShutter();
    }

    public void OnBack()
    {
        backSe?.Play();
        // During a countdown, back only cancels it; it takes another press to leave the screen.
        if (selfTimerActive) { StopTimer(); return; }
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, GameScene.SceneName);
    }

    public void OnClickAlbumButton()
    {
        StopTimer();
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, AlbumSceneName);
    }

    /// <summary>
    /// Only cancels the countdown; the change of camera itself is done by
    /// CameraModeBG.SwitchCamera.
    /// </summary>
    public void OnChangeCamera() => StopTimer();

    public void PlayMenuSelectSE() => menuSelectSE?.Play();
    public void PlayMenuCancelSE() => menuCancelSE?.Play();

    // ---- each frame

    protected internal override void Update()
    {
        // Escape is obeyed only after loading has ended and while one of the back objects is
        // active and passes the raycast test.
        if (IsOpen && InputSystem.GetEscapeDown() && IsBackObjectOnTop())
        {
            if (IsConfirming) CancelSavePhoto();
            else OnBack();
            return;
        }
        if (!selfTimerActive) return;
        int length = timerButton?.GetTimer() ?? 0;
        elapsedSecond += Time.DeltaTime;
        if (elapsedSecond >= length)
        {
            // Cleared before the coroutine starts, so the next Update cannot take a second photo.
            selfTimerActive = false;
            elapsedSecond = 0;
            ShowPickersAndFooter(true);
            timerButton?.EndTakingPicture();
            StartCoroutine(StartTakingPhoto());
            return;
        }
        // Whole seconds left, rounded up: with a length of 5, 0.3 seconds gives 5 and 1.2 seconds
        // gives 4. It does not reach 0 here, because the branch above has already returned by
        // then.
        int n = length - (int)elapsedSecond;
        if (selfTimerText != null) selfTimerText.Value = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Lets each count through on one frame only, normally its first. The cheese call's
        // threshold is therefore tested once per count: with a 3-second timer, a threshold of 0.6
        // fails at the start of count 3 and passes at about 1 second, when count 2 begins, while
        // 1.5 passes at about 2 seconds.
        if (n != playSelfTimerSoundFlag) return;
        if (CountVoice(Save?.CharacterData.RelationLevel ?? 0, length, n) is { } count)
            TalkManager.PlayVoice(selfTimerVoice, SelfTimerVoicePath + count);
        else if (!saidCheeseFlag && CheeseVoice(Save?.CharacterData.Personality ?? 0) is { } cheese && elapsedSecond > cheese.Threshold)
        {
            TalkManager.PlayVoice(selfTimerVoice, SelfTimerVoicePath + cheese.File);
            saidCheeseFlag = true;
        }
        playSelfTimerSoundFlag--;
    }

    private bool IsBackObjectOnTop() =>
        (backObject != null && backObject.ActiveInHierarchy && InputSystem.RaycastTarget(backObject))
        || (backObject2 != null && backObject2.ActiveInHierarchy && InputSystem.RaycastTarget(backObject2));

    /// <summary>The count-down voice for the count n, or null where the cheese call stands instead (close, 3 seconds).</summary>
    public static string? CountVoice(int relationLevel, int timerLength, int n)
    {
        // Level 1 or below with n = 3 gives "s_0_111_3".
        if (relationLevel <= 1) return "s_" + RoboVoiceIndex + "_" + SelfTimerVoiceIndex + "_" + n;
        // Level 4 with n = 2 gives "s_3_111_2" whatever the timer's length; from level 6 on, this
        // line serves only lengths other than 3.
        if (relationLevel <= 5 || timerLength != 3) return "s_" + HumanVoiceIndex + "_" + SelfTimerVoiceIndex + "_" + n;
        return null;
    }

    /// <summary>The cheese call of a personality and the seconds after which it may come; null for none.</summary>
    public static (string File, float Threshold)? CheeseVoice(int personality) => personality switch
    {
        0 => (Cheese(NormalVoiceIndex), 0.6f),
        1 => (Cheese(ServantVoiceIndex), 0),
        2 => (Cheese(YandereVoiceIndex), 1),
        3 => (Cheese(NormalVoiceIndex), 1),
        4 => (Cheese(MasterVoiceIndex), 1),
        5 => (Cheese(BokutotuVoiceIndex), 1.5f),
        6 => (Cheese(ServantVoiceIndex), 0),
        7 => (Cheese(YandereVoiceIndex), 0),
        8 => (Cheese(BokutotuVoiceIndex), 0),
        _ => null,
    };

    /// <summary>
    /// Voice "7" gives "s_7_112".
    /// </summary>
    private static string Cheese(string voice) => "s_" + voice + "_" + SayCheeseVoiceIndex;

    // ---- the photo

    private IEnumerator<object?> StartTakingPhoto()
    {
        // The photo is cut from the drawn frame, so the controls must be off before that frame is
        // drawn.
        uiRoot?.SetActive(false);
        PlayShutterSoundSystem.Instance.PlayShutterSound();
        // The frame is asked for before the wait and collected after it, once the picture without
        // controls has been drawn.
        EngineLoop.Backend.ReadNextFrame();
        yield return new WaitForEndOfFrame();
        var frame = EngineLoop.Backend.TakeReadFrame();
        // Stopped only once the frame is in hand, because the live picture is part of the photo.
        cameraModeBG?.StopCamera();
        flushEffect?.Init();
        photoTexture = CropPhoto(frame, canvas);
        // The confirmation shows these bytes decoded and SavePhoto stores the same ones, so the
        // user approves exactly the picture that is kept.
        photoJpeg = photoTexture.EncodeToJpg(ImageCodec.DefaultJpegQuality);
        cameraModeBG?.OverrideTexture(photoJpeg);
        character?.DeactivateCharacter();
        confirmRoot?.SetActive(true);
        // Noted before the effect is hidden on the next line; afterwards the answer would be false
        // every time.
        backUpActiveHomeEffect = homeEffect?.ActiveSelf ?? false;
        homeEffect?.SetActive(false);
    }

    /// <summary>
    /// The photo: the screen's centred square without its outermost pixel, cut from the drawn frame inside the
    /// canvas (never a band the window adds around it).
    /// </summary>
    public static Texture2D CropPhoto(Texture2D? frame, Canvas? canvas)
    {
        float scale = canvas?.Scale ?? 1;
        var offset = canvas?.Offset ?? System.Numerics.Vector2.Zero;
        // Without a canvas the frame's own size is used, and without a frame 720 by 1280.
        int w = (int)MathF.Round((canvas?.Size.X ?? frame?.Width ?? 720) * scale);
        int h = (int)MathF.Round((canvas?.Size.Y ?? frame?.Height ?? 1280) * scale);
        int side = Math.Max(1, w - 2);
        // For a 720 by 1280 canvas at scale 1 and offset 0, side is 718, left is 1 and top is 560
        // / 2 + 1 = 281, so rows 281 to 998 are taken and 281 rows are left out both above and
        // below.
        int left = (int)MathF.Round(offset.X) + 1, top = (int)MathF.Round(offset.Y) + (h - w) / 2 + 1;
        var photo = new Texture2D(side, side) { Name = "Photo" };
        var px = photo.Pixels;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                int sx = left + x, sy = top + y;
                // Points outside the frame, or all of them when there is no frame, become opaque
                // black. Alpha is forced to 255 so that the photo has no see-through pixels.
                px[y * side + x] = frame != null && sx >= 0 && sy >= 0 && sx < frame.Width && sy < frame.Height
                    ? frame.Pixels[sy * frame.Width + sx] with { A = 255 }
                    : new Color32(0, 0, 0, 255);
            }
        photo.Apply();
        return photo;
    }

    public void SavePhoto()
    {
        // The flag stays set until EndTakingPhoto, so pressing save again while saving or while
        // the result dialog is open does nothing.
        if (photoJpeg == null || isSavingPicture) return;
        StartCoroutine(SavePhotoRoutine(photoJpeg));
    }

    private IEnumerator<object?> SavePhotoRoutine(byte[] jpeg)
    {
        isSavingPicture = true;
        // The answer is not read here; the outcome of SavePhoto decides which dialog follows.
        var ask = PermissionCheckSystem.Instance.RequestPermission(PermissionType.WriteExternalStorage);
        while (ask.MoveNext()) yield return ask.Current;
        var photos = PhotoIOSystem.Instance;
        var list = Save?.SavedImageFilePathList;
        // Taken before saving, so that an entry added by this save can be told from one that was
        // already last in the list.
        int before = list?.Count ?? 0;
        var path = photos.SavePhoto(jpeg, true, null);
        // a gallery that could not be asked keeps the album's copy: the photo is saved, and saying otherwise
        // would have the user save it a second time
        string? kept = path == null && list != null && list.Count == before + 1 && PhotoIOSystem.GetPath(list[^1], out _, out var file) && File.Exists(file)
            ? list[^1] : null;
        if (path != null || kept != null)
        {
            fileName = Path.GetFileName(path ?? kept);
            DialogSystem.Instance?.Show([SaveDoneTitle, SaveDoneText, SaveDoneTips], "OK", _ => { CheckRewardTicket(); EndTakingPhoto(); }, DialogSystem.Layout.SNS);
            yield break;
        }
        // The user has already been told of this failure, so the camera returns without a second
        // dialog.
        if (photos.LastFailureShown) { EndTakingPhoto(); yield break; }
        DialogSystem.Instance?.Show([SaveFailTitle, SaveFailText], "OK", _ => EndTakingPhoto(), DialogSystem.Layout.TitleContent);
    }

    /// <summary>A completed share earns the day's tickets once; closing the dialog without one earns nothing.</summary>
    public void CheckRewardTicket()
    {
        var dialogs = DialogSystem.Instance;
        if (dialogs == null || !dialogs.WasShared) return;
        // Cleared before the reward is checked, so one share is used up even when it earns
        // nothing.
        dialogs.WasShared = false;
        if (!ShareRewardUtil.CheckReward(ShareRewardUtil.Category.Photo) || Save is not { } save) return;
        save.ItemData.AddItem(ItemId.Ticket, RewardTickets);
        // Both the tickets and the claim come before Save, so a single write follows the two.
        ShareRewardUtil.GetReward(ShareRewardUtil.Category.Photo);
        SaveSystem.Instance?.Save();
        shareRewardDialog?.Open(RewardTickets);
    }

    public void CancelSavePhoto()
    {
        backSe?.Play();
        EndTakingPhoto();
    }

    /// <summary>
    /// The common way back from the confirmation, after a cancel, a save or a failure. It undoes
    /// what StartTakingPhoto did and clears the fields the next photo depends on.
    /// </summary>
    public void EndTakingPhoto()
    {
        character?.ActivateCharacter();
        // EndOverride destroys the shown photo and restores the full height; StartCamera then
        // empties the image and turns the filter back on.
        cameraModeBG?.EndOverride();
        cameraModeBG?.StartCamera();
        confirmRoot?.SetActive(false);
        uiRoot?.SetActive(true);
        faceList?.Init();
        poseList?.Init();
        if (homeEffect != null)
        {
            homeEffect.SetActive(backUpActiveHomeEffect);
            Frame.Effects.EffectSystem.Instance?.SetExEffect(homeEffect.Transform, GameScene.IsCoolTime);
        }
        photoTexture?.Destroy();
        photoTexture = null;
        photoJpeg = null;
        isSavingPicture = false;
    }

    protected internal override void OnDestroy()
    {
        // Covers leaving the screen while a photo is still being confirmed, when EndTakingPhoto
        // has not run.
        photoTexture?.Destroy();
        photoTexture = null;
    }
}
