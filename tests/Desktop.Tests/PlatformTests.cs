/*
 * Checks the rules that depend on the machine: where settings, cache and pictures live, which
 * folders and links may be opened, which font is used, how large pictures are rastered and how big
 * the window opens. Most tests call the class concerned directly with made-up inputs. UserFolders
 * takes the platform, the environment lookup and the home folder as arguments, so one machine can
 * check the Linux, macOS and Windows rules. One test starts the game as a separate process to see
 * real folders appear. The tests share no state, and those that write files do so in temporary
 * folders.
 */
using FrostyKitchen.Desktop;
using FrostyKitchen.Desktop.Rendering;

namespace Desktop.Tests;

public class PlatformTests
{
    /// <summary>
    /// On Linux an XDG variable counts only when it holds an absolute path, so the empty and the
    /// relative rows both fall back to folders under the home. The macOS row sets a variable that
    /// must be ignored. On Windows the cache gets a folder of its own below the program's name, as
    /// roaming and local data are separate variables there.
    /// </summary>
    [Theory]
    [InlineData(DesktopPlatform.Linux, "", "", "/home/kid/.config/frosty-kitchen", "/home/kid/.cache/frosty-kitchen")]
    [InlineData(DesktopPlatform.Linux, "/xdg/config", "/xdg/cache", "/xdg/config/frosty-kitchen", "/xdg/cache/frosty-kitchen")]
    [InlineData(DesktopPlatform.Linux, "relative/config", "relative/cache", "/home/kid/.config/frosty-kitchen", "/home/kid/.cache/frosty-kitchen")]
    [InlineData(DesktopPlatform.MacOS, "/xdg/config", "", "/home/kid/Library/Application Support/frosty-kitchen", "/home/kid/Library/Caches/frosty-kitchen")]
    [InlineData(DesktopPlatform.Windows, @"C:\Users\kid\AppData\Roaming", @"C:\Users\kid\AppData\Local",
        @"C:\Users\kid\AppData\Roaming/frosty-kitchen", @"C:\Users\kid\AppData\Local/frosty-kitchen/cache")]
    public void Settings_and_cache_folders_follow_each_platform(DesktopPlatform platform, string config, string cache,
        string expectedConfig, string expectedCache)
    {
        // The same value goes in under the Linux and the Windows name, so a platform that reads
        // the wrong variable is caught: the macOS row would return /xdg/config.
        var env = new Dictionary<string, string>
        {
            ["XDG_CONFIG_HOME"] = config,
            ["XDG_CACHE_HOME"] = cache,
            ["APPDATA"] = config,
            ["LOCALAPPDATA"] = cache,
        };
        var folders = new UserFolders(platform, k => env.GetValueOrDefault(k), "/home/kid");

        Assert.Equal(expectedConfig, folders.Config("frosty-kitchen"));
        Assert.Equal(expectedCache, folders.Cache("frosty-kitchen"));
    }

    /// <summary>
    /// The third value is the text of user-dirs.dirs, with null for no such file. A usable entry is
    /// quoted and starts with / or $HOME; the last one wins, and backslash escapes are undone, so
    /// \"Pics\" in the list becomes "Pics" in the path.
    /// </summary>
    [Theory]
    // Linux: the user's folder list under the config folder names the pictures folder.
    [InlineData(DesktopPlatform.Linux, "", null, "/home/kid/Pictures/Frosty Kitchen")]
    [InlineData(DesktopPlatform.Linux, "", "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/kid/Bilder/Frosty Kitchen")]
    [InlineData(DesktopPlatform.Linux, "/xdg/config", "XDG_PICTURES_DIR=\"/data/photos\"", "/data/photos/Frosty Kitchen")]
    [InlineData(DesktopPlatform.Linux, "", "  XDG_PICTURES_DIR=\"$HOME/My \\\"Pics\\\"\"  ", "/home/kid/My \"Pics\"/Frosty Kitchen")]
    [InlineData(DesktopPlatform.Linux, "", "XDG_PICTURES_DIR=\"$HOME/\"", "/home/kid/Frosty Kitchen")]
    [InlineData(DesktopPlatform.Linux, "", "XDG_PICTURES_DIR=\"/first\"\nXDG_PICTURES_DIR=\"/second\"", "/second/Frosty Kitchen")]
    // Entries that are not valid are passed over.
    [InlineData(DesktopPlatform.Linux, "", "XDG_PICTURES_DIR=\"Pictures\"", "/home/kid/Pictures/Frosty Kitchen")]
    [InlineData(DesktopPlatform.Linux, "", "# XDG_PICTURES_DIR=\"/commented\"", "/home/kid/Pictures/Frosty Kitchen")]
    [InlineData(DesktopPlatform.Linux, "", "XDG_PICTURES_DIR=/unquoted", "/home/kid/Pictures/Frosty Kitchen")]
    [InlineData(DesktopPlatform.Linux, "", "XDG_PICTURES_DIR=\"~/tilde\"", "/home/kid/Pictures/Frosty Kitchen")]
    // The list is read from the config folder only when that is absolute.
    [InlineData(DesktopPlatform.Linux, "relative", "XDG_PICTURES_DIR=\"/data/photos\"", "/data/photos/Frosty Kitchen")]
    [InlineData(DesktopPlatform.MacOS, "", "XDG_PICTURES_DIR=\"/data/photos\"", "/home/kid/Pictures/Frosty Kitchen")]
    public void Keepsake_pictures_go_into_the_users_pictures_folder(DesktopPlatform platform, string configHome, string? userDirs,
        string expected)
    {
        // Follows the rule for the config folder: /xdg/config gives /xdg/config/user-dirs.dirs,
        // while an empty or relative value gives the list under /home/kid/.config.
        string listPath = configHome.StartsWith('/') ? configHome + "/user-dirs.dirs" : "/home/kid/.config/user-dirs.dirs";
        var env = new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = configHome };
        // The reader answers for that one path only. Looking for the list anywhere else yields
        // null and the default Pictures folder, which fails the rows that expect another one.
        var folders = new UserFolders(platform, k => env.GetValueOrDefault(k), "/home/kid",
            path => path == listPath ? userDirs : null);

        Assert.Equal(expected, folders.Pictures("Frosty Kitchen"));
    }

    /// <summary>
    /// The temporary folder exists but "new home" inside it does not, so the game has to create the
    /// whole chain of folders by itself.
    /// </summary>
    [Fact]
    public void A_home_folder_not_made_yet_still_holds_the_settings_and_the_pictures()
    {
        var home = Path.Combine(Runs.TempFolder(), "new home");
        // A null value makes Runs.Program remove the variable from the child's environment.
        // Without that, the developer's own XDG settings would decide the folders instead of HOME.
        var run = Runs.Program(Runs.Game, new[] { "--headless", "--seconds", "0.1" }, new Dictionary<string, string?>
        {
            ["HOME"] = home,
            ["XDG_CONFIG_HOME"] = null,
            ["XDG_CACHE_HOME"] = null,
            ["XDG_PICTURES_DIR"] = null,
        });

        Assert.Equal(0, run.Code);
        Assert.Contains($"settings in {home}/.config/frosty-kitchen, pictures in {home}/Pictures/Frosty Kitchen", run.Err);
        // The message only names the folder; the log file proves that it was made and written to.
        Assert.True(File.Exists(Path.Combine(home, ".config", "frosty-kitchen", "log.txt")));
    }

    /// <summary>
    /// The folder Windows reports wins even on another drive. Null and an empty string both count
    /// as unknown and give Pictures under the user's profile.
    /// </summary>
    [Theory]
    [InlineData(@"D:\Photos", @"D:\Photos/Frosty Kitchen")]
    [InlineData(null, @"C:\Users\kid/Pictures/Frosty Kitchen")]
    [InlineData("", @"C:\Users\kid/Pictures/Frosty Kitchen")]
    public void On_windows_the_pictures_go_where_windows_keeps_the_users_pictures(string? known, string expected)
    {
        var folders = new UserFolders(DesktopPlatform.Windows, _ => null, @"C:\Users\kid", knownPictures: known);
        Assert.Equal(expected, folders.Pictures("Frosty Kitchen"));
    }

    /// <summary>
    /// Here XDG_PICTURES_DIR is also an environment variable. On Linux an absolute value beats the
    /// list file, and a relative one is passed over, as is a relative entry in the list: "photos"
    /// with "Bilder" ends at the default. The ~ in the expected paths is this table's own mark for
    /// the home folder.
    /// </summary>
    [Theory]
    [InlineData(DesktopPlatform.Linux, "", null, "~/Pictures/Frosty Kitchen")]
    [InlineData(DesktopPlatform.Linux, "/media/photos", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/media/photos/Frosty Kitchen")]
    [InlineData(DesktopPlatform.Linux, "", "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "~/Bilder/Frosty Kitchen")]
    [InlineData(DesktopPlatform.Linux, "", "XDG_PICTURES_DIR=\"/srv/family pictures/\"", "/srv/family pictures/Frosty Kitchen")]
    [InlineData(DesktopPlatform.Linux, "photos", "XDG_PICTURES_DIR=\"Bilder\"", "~/Pictures/Frosty Kitchen")]
    [InlineData(DesktopPlatform.MacOS, "/media/photos", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "~/Pictures/Frosty Kitchen")]
    public void The_pictures_folder_is_the_users_own_pictures_folder(DesktopPlatform platform, string variable, string? userDirs, string expected)
    {
        // The home folder is a real one, so that its user-dirs.dirs can be read.
        var home = Runs.TempFolder();
        if (userDirs is not null)
        {
            Directory.CreateDirectory(Path.Combine(home, ".config"));
            File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), userDirs);
        }
        var env = new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = variable };
        // No reader is passed this time, so the list written above is read from the disk.
        // XDG_CONFIG_HOME is not in the map and comes back as null, which leads to .config under
        // the home.
        var folders = new UserFolders(platform, k => env.GetValueOrDefault(k), home);

        Assert.Equal(expected.Replace("~", home), folders.Pictures("Frosty Kitchen"));
    }

    /// <summary>
    /// A folder passes when it exists and, once its path is resolved, is the pictures folder
    /// itself. A trailing slash or a detour through "inside/.." makes no difference; children,
    /// parents, relative names and a missing pictures folder (null) are refused.
    /// </summary>
    [Fact]
    public void Only_the_pictures_folder_itself_is_opened_in_the_file_manager()
    {
        var pictures = Path.Combine(Runs.TempFolder(), "Frosty Kitchen");
        Assert.False(LinkOpener.IsAllowedFolder(pictures, pictures));                 // not made yet
        // Makes the pictures folder and its child in one call; the checks below need both on the
        // disk.
        Directory.CreateDirectory(Path.Combine(pictures, "inside"));

        Assert.True(LinkOpener.IsAllowedFolder(pictures, pictures));
        Assert.True(LinkOpener.IsAllowedFolder(pictures + "/", pictures));
        Assert.False(LinkOpener.IsAllowedFolder(Path.Combine(pictures, "inside"), pictures));
        Assert.False(LinkOpener.IsAllowedFolder(Path.GetDirectoryName(pictures)!, pictures));
        Assert.True(LinkOpener.IsAllowedFolder(Path.Combine(pictures, "inside", ".."), pictures));
        Assert.False(LinkOpener.IsAllowedFolder("Frosty Kitchen", pictures));
        Assert.False(LinkOpener.IsAllowedFolder("/etc", pictures));
        Assert.False(LinkOpener.IsAllowedFolder(pictures, null));
    }

    /// <summary>
    /// The scheme decides: http and https pass, other schemes and text without one do not.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/parents", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("example.org; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_web_links_are_opened(string url, bool allowed) => Assert.Equal(allowed, LinkOpener.IsAllowed(url));

    /// <summary>
    /// The steps build on each other: each font added after the first check outranks the ones
    /// before it, which shows the order DejaVu Sans Bold, DejaVu Sans, Liberation Sans.
    /// </summary>
    [Fact]
    public void The_font_is_the_configured_one_else_the_first_family_found()
    {
        var root = Runs.TempFolder();
        // Empty files are enough, because the search goes by file name and does not open the font.
        void Touch(string rel)
        {
            var p = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            File.WriteAllText(p, "");
        }
        Touch("truetype/noto/NotoSans-Regular.ttf");
        Touch("truetype/liberation/LiberationSans-Regular.ttf");
        Touch("other/Comic.ttf");
        var warnings = new List<string>();

        // Noto was put there first yet Liberation is chosen, so the order of families decides and
        // not the order of files.
        Assert.EndsWith("LiberationSans-Regular.ttf", FontLocator.Find(null, new[] { root }));
        Touch("truetype/dejavu/DejaVuSans.ttf");
        Assert.EndsWith("DejaVuSans.ttf", FontLocator.Find("", new[] { root }));
        Touch("truetype/dejavu/DejaVuSans-Bold.ttf");
        Assert.EndsWith("DejaVuSans-Bold.ttf", FontLocator.Find(null, new[] { root }));

        var chosen = Path.Combine(root, "other/Comic.ttf");
        // A configured file is taken even though its family is not on the search list. It adds no
        // warning, or the Assert.Single below would count two.
        Assert.Equal(chosen, FontLocator.Find(chosen, new[] { root }, warnings.Add));
        Assert.EndsWith("DejaVuSans-Bold.ttf", FontLocator.Find("/no/such.ttf", new[] { root }, warnings.Add));
        Assert.Contains("/no/such.ttf", Assert.Single(warnings));

        // A folder with only an unlisted font gives null, not whatever font happens to be there.
        Assert.Null(FontLocator.Find(null, new[] { Path.Combine(root, "other") }));
    }

    [Fact]
    public void The_font_beside_the_program_comes_before_the_systems()
    {
        string bundled = Path.Combine(FontLocator.BundledFolder, "DejaVuSans-Bold.ttf");
        // Checked first so that a build that failed to copy the font says so, instead of failing
        // as a wrong search order.
        Assert.True(File.Exists(bundled), "the font is not copied beside the program");
        Assert.Equal(bundled, FontLocator.Find(null, FontLocator.SearchFolders()));
        Assert.Equal(bundled, FontLocator.Find("/no/such.ttf", FontLocator.SearchFolders()));
    }

    /// <summary>
    /// The longer side in pixels is rounded up to a power 2^(n/4). With a size of 2 at 100 pixels a
    /// unit that is 200, between 2^7.5 = 181 and 2^7.75 = 215.3, hence 215. The height is half the
    /// width here and does not matter.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 4)]          // tiny pictures get a few pixels
    [InlineData(1f, 100f, 108)]      // 100 px rounds up to the next quarter octave (2^6.75)
    [InlineData(1f, 107f, 108)]
    [InlineData(2f, 100f, 215)]
    [InlineData(1f, 5000f, 2048)]    // capped
    public void Picture_sizes_come_in_quarter_octave_steps(float worldSize, float pixelsPerUnit, int side) =>
        Assert.Equal(side, PictureCache.SideFor(new Vector2(worldSize, worldSize / 2), pixelsPerUnit));

    /// <summary>
    /// About a hundred scales take the longer side from 2 to 216 pixels, yet at most 24 raster
    /// sizes may result. The lower bound of 2 rules out one size for everything.
    /// </summary>
    [Fact]
    public void A_picture_growing_from_nothing_needs_few_rasters()
    {
        var sides = new HashSet<int>();
        for (float s = 0.01f; s <= 1f; s += 0.01f) sides.Add(PictureCache.SideFor(new Vector2(3, 2), 72 * s));
        Assert.InRange(sides.Count, 2, 24);
    }

    /// <summary>
    /// The small screens fit nine tenths of the width at 16:9, with fractions cut off: 1024 gives
    /// 921.6 by 518.4, so 921 by 518.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720)]
    [InlineData(1280, 800, 1152, 648)]
    [InlineData(1024, 600, 921, 518)]
    public void The_window_opens_at_1280_by_720_or_smaller_on_a_small_screen(int screenW, int screenH, int w, int h)
    {
        var size = DesktopWindow.FitDefault(screenW, screenH);
        Assert.Equal((w, h), (size.X, size.Y));
    }
}
