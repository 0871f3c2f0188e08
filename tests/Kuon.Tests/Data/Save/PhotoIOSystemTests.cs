/*
 * Checks where a photo ends up when it is saved, read or deleted, and what a failure leaves
 * behind. The second argument of SavePhoto picks the route: true writes the album file, lists its
 * path in the save and copies it to the gallery, while false writes to the gallery alone. Each
 * test first calls Start, which brings up the save system at a given time, so that file names can
 * be predicted. Results are then compared in the album folder, the list, the gallery and the
 * toasts.
 */
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Device;
using Kuon.Frame.Device;
using Kuon.Frame.Device.Desktop;

namespace Kuon.Tests.Data.Save;

/// <summary>The album in the save folder, its list in the main record and the copies in the device gallery.</summary>
public sealed class PhotoIOSystemTests
{
    private static readonly byte[] Jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3, 4];

    /// <summary>A permission plug-in that answers one state.</summary>
    public sealed class FixedPermission
    {
        /// <summary>
        /// Static because the plug-in is registered by type, which leaves the test no instance to
        /// set the state on.
        /// </summary>
        public static int State = (int)PermissionState.Granted;
        public void Initialize(object? activity) { }
        public int GetPermissionState(int type) => State;
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it; the tests do so through their
    /// owner variable.
    /// </summary>
    private static (SaveFixture f, SaveData save) Start(DateTime now)
    {
        var f = new SaveFixture(now);
        f.Start(SaveFileTable.Rows);
        return (f, SaveSystem.Instance!.SaveData!);
    }

    private static string Gallery(SaveFixture f) => DesktopGallery.Folder(DesktopEnvironment.Current);

    /// <summary>
    /// Collects titles only from this call on, so it must come before the action whose toasts are
    /// checked.
    /// </summary>
    private static List<string> Toasts()
    {
        var list = new List<string>();
        DesktopToasts.Shown += t => list.Add(t.Title);
        return list;
    }

    [Fact]
    public void An_album_photo_and_its_folder_are_the_owners_only()
    {
        // Unix file modes cannot be read on Windows, where GetUnixFileMode throws.
        if (OperatingSystem.IsWindows()) return;
        var (f, _) = Start(new DateTime(2024, 3, 5, 7, 8, 9, 45));
        using var owner = f;
        var path = PhotoIOSystem.Instance.SavePhoto(Jpeg, true, null);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path!));
        // The folder needs the execute bit in addition, since without it the owner could not open
        // files inside.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(f.DataRoot + "/Photo"));
    }

    [Fact]
    public void A_camera_photo_goes_to_the_album_the_list_and_the_gallery()
    {
        var (f, save) = Start(new DateTime(2024, 3, 5, 7, 8, 9, 45));
        using var owner = f;
        int called = 0;
        var path = PhotoIOSystem.Instance.SavePhoto(Jpeg, true, () => called++);

        // The name is built from the date parts without leading zeros, milliseconds last:
        // 07:08:09.045 becomes 7-8-9-45. Sorting by name therefore does not sort by time.
        Assert.Equal(f.DataRoot + "/Photo/Velmo-2024-3-5-7-8-9-45.jpg", path);
        Assert.Equal(Jpeg, File.ReadAllBytes(path!));
        // The list holds the path relative to the data root with a leading slash, the same form
        // that ReadPhoto and GetCreationTime take.
        Assert.Equal(["/Photo/Velmo-2024-3-5-7-8-9-45.jpg"], save.SavedImageFilePathList);
        Assert.Equal(Jpeg, File.ReadAllBytes(Path.Combine(Gallery(f), "Velmo-2024-3-5-7-8-9-45.jpg")));
        Assert.Equal(Jpeg, PhotoIOSystem.Instance.ReadPhoto("/Photo/Velmo-2024-3-5-7-8-9-45.jpg"));
        Assert.NotNull(PhotoIOSystem.Instance.GetCreationTime("/Photo/Velmo-2024-3-5-7-8-9-45.jpg"));
        f.Settle();
        // The entry must also be in the file on disk, or the album would lose the photo from its
        // list after a restart.
        Assert.Equal(["/Photo/Velmo-2024-3-5-7-8-9-45.jpg"], SaveFixture.ReadRecord<SaveData>(f.FileOf("SaveData", 0)).SavedImageFilePathList);
    }

    [Fact]
    public void A_screenshot_goes_to_the_gallery_only_and_returns_the_file_written()
    {
        var (f, save) = Start(new DateTime(2024, 3, 5, 7, 8, 9, 45));
        using var owner = f;
        var path = PhotoIOSystem.Instance.SavePhoto(Jpeg, false, null);
        Assert.Equal(Path.Combine(Gallery(f), "Velmo-2024-3-5-7-8-9-45.jpg"), path);
        Assert.Equal(Jpeg, File.ReadAllBytes(path!));
        Assert.Empty(save.SavedImageFilePathList);
        // The album folder may exist after the start, but it must hold no file.
        Assert.False(Directory.Exists(f.DataRoot + "/Photo") && Directory.EnumerateFiles(f.DataRoot + "/Photo").Any());
    }

    [Fact]
    public void A_full_album_writes_nothing_but_screenshots_still_work()
    {
        var (f, save) = Start(new DateTime(2024, 3, 5, 7, 8, 9));
        using var owner = f;
        var toasts = Toasts();
        // Only the list is filled and no such files exist, so the limit is shown to count list
        // entries and not files on disk.
        for (int i = 0; i < PhotoIOSystem.MaxPhoto; i++) save.SavedImageFilePathList.Add("/Photo/old" + i + ".jpg");
        Assert.Null(PhotoIOSystem.Instance.SavePhoto(Jpeg, true, null));
        Assert.Equal(PhotoIOSystem.MaxPhoto, save.SavedImageFilePathList.Count);
        Assert.Empty(Directory.EnumerateFiles(f.DataRoot + "/Photo"));
        Assert.False(Directory.Exists(Gallery(f)));
        Assert.Empty(toasts);
        Assert.NotNull(PhotoIOSystem.Instance.SavePhoto(Jpeg, false, null));
    }

    /// <summary>
    /// Both states return null but differ in what stays. Denied shows a toast and leaves neither
    /// album file nor list entry; Undetermined shows nothing and keeps both. A null result thus
    /// does not mean that nothing was written.
    /// </summary>
    [Theory]
    [InlineData((int)PermissionState.Denied, PhotoIOSystem.WriteStoragePermissionFailTitle, false)]
    [InlineData((int)PermissionState.Undetermined, null, true)]
    public void Without_the_gallery_permission_nothing_is_returned(int state, string? toast, bool albumCopyStays)
    {
        var (f, save) = Start(new DateTime(2024, 3, 5, 7, 8, 9));
        using var owner = f;
        var toasts = Toasts();
        FixedPermission.State = state;
        // Registered under the class name that the Android permission checker uses, so the photo
        // system gets its answer from this plug-in.
        Plugins.Default.Register<FixedPermission>(AndroidPermissionChecker.ClassName);
        Assert.Null(PhotoIOSystem.Instance.SavePhoto(Jpeg, true, null));
        Assert.Equal(toast == null ? [] : [toast], toasts);
        Assert.Equal(albumCopyStays, File.Exists(f.DataRoot + "/Photo/Velmo-2024-3-5-7-8-9-0.jpg"));
        Assert.Equal(albumCopyStays ? 1 : 0, save.SavedImageFilePathList.Count);
        Assert.False(Directory.Exists(Gallery(f)));
    }

    [Fact]
    public void A_failed_gallery_copy_shows_its_message_and_takes_the_album_copy_back()
    {
        var (f, save) = Start(new DateTime(2024, 3, 5, 7, 8, 9));
        using var owner = f;
        var toasts = Toasts();
        Directory.CreateDirectory(Path.GetDirectoryName(Gallery(f))!);
        // A plain file in the place of the gallery folder makes the copy fail, since no folder can
        // be created there.
        File.WriteAllText(Gallery(f), "in the way");
        Assert.Null(PhotoIOSystem.Instance.SavePhoto(Jpeg, true, null));
        Assert.Equal([PhotoIOSystem.SaveFailTitle], toasts);
        Assert.Empty(save.SavedImageFilePathList);
        Assert.Empty(Directory.EnumerateFiles(f.DataRoot + "/Photo"));
    }

    [Fact]
    public void Deleting_removes_file_and_first_entry_and_takes_paths_not_in_the_list()
    {
        var (f, save) = Start(new DateTime(2024, 3, 5, 7, 8, 9));
        using var owner = f;
        Assert.False(PhotoIOSystem.Instance.DeletePhoto("/Photo/a.jpg")); // no album folder yet
        Directory.CreateDirectory(f.DataRoot + "/Photo");
        File.WriteAllBytes(f.DataRoot + "/Photo/a.jpg", Jpeg);
        File.WriteAllBytes(f.DataRoot + "/Photo/stray.jpg", Jpeg);
        save.SavedImageFilePathList.AddRange(["/Photo/a.jpg", "/Photo/b.jpg", "/Photo/a.jpg"]);

        // The path is listed twice and one call removes just the first entry, so [a, b, a] becomes
        // [b, a].
        Assert.True(PhotoIOSystem.Instance.DeletePhoto("/Photo/a.jpg"));
        Assert.False(File.Exists(f.DataRoot + "/Photo/a.jpg"));
        Assert.Equal(["/Photo/b.jpg", "/Photo/a.jpg"], save.SavedImageFilePathList);
        Assert.True(PhotoIOSystem.Instance.DeletePhoto("/Photo/stray.jpg"));
        Assert.False(File.Exists(f.DataRoot + "/Photo/stray.jpg"));
        // A missing file counts as deleted, unlike the missing album folder above, which gives
        // false.
        Assert.True(PhotoIOSystem.Instance.DeletePhoto("/Photo/missing.jpg"));
        Assert.Null(PhotoIOSystem.Instance.ReadPhoto("/Photo/missing.jpg"));
        Assert.Null(PhotoIOSystem.Instance.GetCreationTime("/Photo/missing.jpg"));
    }

    /// <summary>
    /// Accepted is "/Photo/" followed by one plain file name. The rows break this with parent
    /// steps, a subfolder, another folder, no leading slash, no name and backslashes.
    /// </summary>
    [Theory]
    [InlineData("/Photo/../Data/SaveData0")]
    [InlineData("/Photo/sub/x.jpg")]
    [InlineData("/Data/SaveData0")]
    [InlineData("Photo/x.jpg")]
    [InlineData("/Photo/")]
    [InlineData("/Photo/..")]
    [InlineData("/Photo/a\\..\\b.jpg")]
    public void Paths_other_than_a_plain_album_file_are_refused(string relativePath)
    {
        var (f, save) = Start(new DateTime(2024, 3, 5, 7, 8, 9));
        using var owner = f;
        f.Settle();
        // With the folder in place a false from DeletePhoto comes from the path itself, not from a
        // missing album.
        Directory.CreateDirectory(f.DataRoot + "/Photo");
        var saveFile = f.FileOf("SaveData", 0);
        var before = File.ReadAllBytes(saveFile);
        Assert.False(PhotoIOSystem.GetPath(relativePath, out _, out var filePath));
        Assert.Null(filePath);
        Assert.Null(PhotoIOSystem.Instance.ReadPhoto(relativePath));
        Assert.Null(PhotoIOSystem.Instance.GetCreationTime(relativePath));
        Assert.False(PhotoIOSystem.Instance.DeletePhoto(relativePath));
        // Some rows point at this save file, so unchanged bytes show that the refused delete did
        // not reach it.
        Assert.Equal(before, File.ReadAllBytes(saveFile));
        Assert.True(f.Logged("写真のパスではありません：" + relativePath));
    }
}
