/*
 * Checks the desktop gallery on real files under the rig's root: which pictures folder is chosen,
 * how pictures are written, read and deleted in its "Kuon" subfolder, and which stray photos the
 * cleaner takes out of the data folder. The choice of folder is tested on XdgUserDirs.PicturesDir
 * directly, the rest through ExternalStorageIOSystem. A user-dirs.dirs file is written before the
 * code that reads it is used.
 */
using Kuon.Frame.Device;
using Kuon.Frame.Device.Desktop;

namespace Kuon.Tests.Frame.Device;

public class DesktopGalleryTests
{
    /// <summary>
    /// An entry counts if it is quoted and either starts with $HOME/ or is absolute. A bare $HOME,
    /// an unquoted or relative path, a missing entry and a missing file fall back to Pictures in
    /// the home folder.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "home/Bilder")]
    [InlineData("# comment\nXDG_MUSIC_DIR=\"$HOME/Music\"\nXDG_PICTURES_DIR=\"$HOME/写真\"", "home/写真")]
    [InlineData("XDG_PICTURES_DIR=\"/ROOT/shared/pics\"", "shared/pics")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME\"", "home/Pictures")]
    [InlineData("XDG_PICTURES_DIR=$HOME/unquoted", "home/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"relative/pics\"", "home/Pictures")]
    [InlineData("XDG_DESKTOP_DIR=\"$HOME/Desktop\"", "home/Pictures")]
    [InlineData(null, "home/Pictures")]
    public void The_pictures_folder_comes_from_user_dirs_or_falls_back_to_Pictures(string? file, string expected)
    {
        using var rig = new DesktopRig();
        if (file != null)
        {
            Directory.CreateDirectory(Path.Combine(rig.Home, ".config"));
            // "/ROOT" becomes the rig's root, so the absolute path in the third row stays inside
            // the rig's own folder.
            File.WriteAllText(Path.Combine(rig.Home, ".config", "user-dirs.dirs"), file.Replace("/ROOT", rig.Root));
        }
        Assert.Equal(Path.Combine(rig.Root, expected), XdgUserDirs.PicturesDir(rig.Env));
    }

    [Fact]
    public void An_absolute_config_home_is_where_user_dirs_is_read()
    {
        using var rig = new DesktopRig();
        var config = Path.Combine(rig.Root, "cfg");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Fotos\"\n");
        var env = new DesktopEnvironment { Home = rig.Home, ConfigHome = config, DataDir = rig.DataDir };
        Assert.Equal(Path.Combine(rig.Home, "Fotos"), XdgUserDirs.PicturesDir(env));
        // A relative config home is not used. The home folder has no user-dirs.dirs of its own
        // here, so the answer is Pictures and not the Fotos entry from above.
        var relative = new DesktopEnvironment { Home = rig.Home, ConfigHome = "cfg", DataDir = rig.DataDir };
        Assert.Equal(Path.Combine(rig.Home, "Pictures"), XdgUserDirs.PicturesDir(relative));
    }

    [Fact]
    public void Pictures_are_written_read_and_deleted_in_the_app_folder_of_the_gallery()
    {
        using var rig = new DesktopRig();
        Directory.CreateDirectory(Path.Combine(rig.Home, ".config"));
        File.WriteAllText(Path.Combine(rig.Home, ".config", "user-dirs.dirs"), "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        var io = ExternalStorageIOSystem.Instance;
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 1, 2, 3];
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 7];
        const string name = "Velmo-2024-3-5-7-8-9-45.jpg";

        Assert.True(io.WriteFileToExternalStorage(ExternalStorageIOSystem.FileType.JpegImage, name, jpeg, true, null));
        Assert.True(io.WriteFileToExternalStorage(ExternalStorageIOSystem.FileType.PngImage, "shot.png", png, true, null));
        // Bilder comes from the entry in user-dirs.dirs, Kuon is added by the gallery, and both
        // picture types share that folder.
        var folder = Path.Combine(rig.Home, "Bilder", "Kuon");
        Assert.Equal(jpeg, File.ReadAllBytes(Path.Combine(folder, name)));
        Assert.Equal(png, File.ReadAllBytes(Path.Combine(folder, "shot.png")));
        Assert.Equal(jpeg, io.ReadFileFromExternalStorage(ExternalStorageIOSystem.FileType.JpegImage, name));
        // A missing picture reads as null and does not throw.
        Assert.Null(io.ReadFileFromExternalStorage(ExternalStorageIOSystem.FileType.JpegImage, "missing.jpg"));

        Assert.True(io.DeleteFile(name));
        Assert.False(File.Exists(Path.Combine(folder, name)));
        // Nothing is left to delete the second time, so true means that a file was really removed.
        Assert.False(io.DeleteFile(name));
        // Lists the whole folder, so a leftover from writing would show up as well as a wrongly
        // deleted neighbour.
        Assert.Equal(["shot.png"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Parent paths, subfolders and the empty name are refused alike by writing, deleting and
    /// reading, which answer false, false and null.
    /// </summary>
    [Theory]
    [InlineData("../escape.jpg")]
    [InlineData("sub/inner.jpg")]
    [InlineData("..")]
    [InlineData("")]
    public void A_name_with_a_folder_part_is_refused_and_nothing_is_written(string name)
    {
        using var rig = new DesktopRig();
        var io = ExternalStorageIOSystem.Instance;
        Assert.False(io.WriteFileToExternalStorage(ExternalStorageIOSystem.FileType.JpegImage, name, [1, 2], true, null));
        Assert.False(io.DeleteFile(name));
        Assert.Null(io.ReadFileFromExternalStorage(ExternalStorageIOSystem.FileType.JpegImage, name));
        // Searched from the rig's root and not from the gallery, since "../escape.jpg" would land
        // one level above the app folder.
        Assert.Empty(Directory.GetFiles(rig.Root, "*.jpg", SearchOption.AllDirectories));
        Assert.Contains(rig.Log.All, l => l.StartsWith("Jpeg画像書き込み失敗", StringComparison.Ordinal));
    }

    [Fact]
    public void A_gallery_that_cannot_be_written_reports_false()
    {
        using var rig = new DesktopRig();
        // a file where the gallery folder should be
        Directory.CreateDirectory(Path.Combine(rig.Home, "Pictures"));
        // A plain file under the name of the app folder stops that folder from being made,
        // whatever rights the user running the test has.
        File.WriteAllText(Path.Combine(rig.Home, "Pictures", "Kuon"), "in the way");
        Assert.False(ExternalStorageIOSystem.Instance.WriteFileToExternalStorage(ExternalStorageIOSystem.FileType.JpegImage, "a.jpg", [1], true, null));
        Assert.Contains(rig.Log.All, l => l.StartsWith("Jpeg画像書き込み失敗", StringComparison.Ordinal));
    }

    [Fact]
    public void The_cleaner_deletes_only_the_stray_photos_the_app_made()
    {
        using var rig = new DesktopRig();
        string[] stray = ["Velmo-2024-3-5-7-8-9-45.jpg", "Velmo-2025-12-31-23-59-59-999.jpg"];
        // Each name misses the pattern in its own way: no prefix, no numbers, three numbers in
        // place of seven, another extension, or nothing in common with it.
        string[] keep = ["holiday.jpg", "Velmo-notes.jpg", "Velmo-2024-3-5.jpg", "Velmo-2024-3-5-7-8-9-45.png", "SaveData0"];
        // One byte per file will do, because the name decides and not the content.
        foreach (var f in stray.Concat(keep)) File.WriteAllBytes(Path.Combine(rig.DataDir, f), [1]);
        Directory.CreateDirectory(Path.Combine(rig.DataDir, "Photo"));
        // This name fits the pattern, but the file lies in the Photo subfolder, which the cleaner
        // must leave alone.
        var album = Path.Combine(rig.DataDir, "Photo", "Velmo-2024-1-1-1-1-1-1.jpg");
        File.WriteAllBytes(album, [1]);

        var io = ExternalStorageIOSystem.Instance;
        // Full paths are returned in ordinal order, so the expected list is sorted the same way.
        Assert.Equal(stray.Select(f => Path.Combine(rig.DataDir, f)).Order(StringComparer.Ordinal), io.GetGabagePhotos());
        Assert.True(io.CleanGabagePhoto());
        foreach (var f in stray) Assert.False(File.Exists(Path.Combine(rig.DataDir, f)));
        foreach (var f in keep) Assert.True(File.Exists(Path.Combine(rig.DataDir, f)), f);
        Assert.True(File.Exists(album));
        // With nothing left to clean, the desktop gives an empty list and not null.
        Assert.Empty(io.GetGabagePhotos()!);
        Assert.Contains("ごみJpg削除: " + Path.Combine(rig.DataDir, stray[0]), rig.Log.All);
    }
}
