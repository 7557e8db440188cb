/*
 * Holds the repository's packaging files and the program's version output to literal expectations,
 * so a change of version, icon set or desktop file has to be made here too. Paths start at Root;
 * the icon tests decode pictures with Png, while DesktopEntry and Sh parse desktop files and run
 * scripts for the Linux tests. xUnit builds a new instance for each test case, so each has a
 * scratch directory of its own, made in the constructor and deleted in Dispose. The install test
 * depends on its order: stage, install, run, uninstall, each step working on what the last one
 * left.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Vorlick.Desktop.Platform;
using Vorlick.Engine;

namespace Vorlick.Desktop.Tests;

/// <summary>
/// The pieces of the release builds that are quick to check without publishing: the version the program
/// reports, the icon in every size and container, the Linux desktop files and their install and uninstall
/// scripts (run into a scratch home), and the macOS bundle's property list.
/// </summary>
public sealed class ReleaseFilesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorlick-release-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Evaluated once for the class, so a missing solution file surfaces as a type initialization
    /// error in these tests.
    /// </summary>
    private static readonly string Root = RepositoryRoot();

    public ReleaseFilesTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// A directory that cannot be deleted for an I/O reason is left behind rather than failing a
    /// test that has passed; other exceptions still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void The_program_reports_version_1_0_0_which_is_the_projects_version()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        bool configured = false;
        // The callback only records that it was called, so the flag shows that --version is
        // answered before any configuring takes place.
        int rc = Program.Run(new[] { "--version" }, _ => configured = true, stdout, stderr);
        Assert.Equal(0, rc);
        Assert.False(configured);
        // Comparing the whole text also proves that nothing else was printed; the replacement
        // evens out Windows line ends.
        Assert.Equal("Vorlick 1.0.0\n", stdout.ToString().Replace("\r\n", "\n"));
        Assert.Equal("", stderr.ToString());

        // The one version of the project is the props file's; the settings panel and the log read the same.
        var props = XDocument.Load(Path.Combine(Root, "Directory.Build.props"));
        // Single throws on a missing or a second Version element, so this also keeps the version
        // in one place.
        Assert.Equal("1.0.0", props.Descendants("Version").Single().Value);
        Assert.Equal("1.0.0", new DesktopDeviceInfo(null, typeof(Program).Assembly).appVersion);
    }

    [Theory]
    [InlineData("--version=1", "--version takes no value")]
    [InlineData("--version --version", "--version is given more than once")]
    public void A_malformed_version_flag_is_refused(string commandLine, string expected)
    {
        // Splitting at spaces turns the second case into two arguments, while the first stays one
        // argument with its value attached.
        Assert.False(LaunchOptions.TryParse(commandLine.Split(' '), out _, out var error));
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    public void The_icon_png_has_its_size_a_see_through_corner_and_a_solid_middle(int size)
    {
        var (w, h, rgba) = Png.Decode(File.ReadAllBytes(Path.Combine(Root, "content", "icon", $"vorlick-{size}.png")));
        Assert.Equal((size, size), (w, h));
        Assert.Equal(0, rgba[3]); // the top-left corner lies outside the rounded tile
        // Four bytes a pixel, row by row: for size 16 this is (8 * 16 + 8) * 4 = 544, so the
        // middle pixel's alpha is byte 547.
        int middle = ((size / 2) * size + size / 2) * 4;
        Assert.Equal(255, rgba[middle + 3]);
        // The monkey is drawn on the green tile: the middle (its face) is not the tile's green.
        Assert.False(rgba[middle + 1] > rgba[middle] && rgba[middle + 1] > rgba[middle + 2], $"the middle of the {size} px icon is green");
    }

    [Fact]
    public void The_windows_icon_holds_the_pngs_from_16_to_256()
    {
        var ico = File.ReadAllBytes(Path.Combine(Root, "packaging", "icons", "vorlick.ico"));
        Assert.Equal(0, BitConverter.ToUInt16(ico, 0));
        Assert.Equal(1, BitConverter.ToUInt16(ico, 2));
        int count = BitConverter.ToUInt16(ico, 4);
        var sizes = new List<int>();
        // The first image must start right after the 6-byte header and the 16-byte directory
        // entries: with seven entries, at 6 + 16 * 7 = 118. From there on, end is where the next
        // image has to begin.
        int end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            int e = 6 + 16 * i;
            // The directory stores a side in one byte, so 256 does not fit and is written as 0.
            int side = ico[e] == 0 ? 256 : ico[e];
            Assert.Equal(ico[e], ico[e + 1]);
            Assert.Equal(32, BitConverter.ToUInt16(ico, e + 6));
            int length = BitConverter.ToInt32(ico, e + 8), offset = BitConverter.ToInt32(ico, e + 12);
            Assert.Equal(end, offset); // images follow each other, in the directory's order
            end = offset + length;
            var png = ico.AsSpan(offset, length).ToArray();
            // The embedded pictures must equal the content PNGs byte for byte, so the .ico has to
            // be rebuilt whenever one of them changes, even if it would look the same.
            Assert.Equal(File.ReadAllBytes(Path.Combine(Root, "content", "icon", $"vorlick-{side}.png")), png);
            sizes.Add(side);
        }
        Assert.Equal(ico.Length, end);
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 128, 256 }, sizes);
    }

    [Fact]
    public void The_macos_icon_holds_every_size_up_to_1024_in_its_elements()
    {
        var icns = File.ReadAllBytes(Path.Combine(Root, "packaging", "icons", "vorlick.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // The length in the header counts the whole file, its own 8 bytes included.
        Assert.Equal(icns.Length, BigEndian(icns, 4));
        // Several types share a pixel size because the format has separate types for
        // double-density pictures: ic11 is 16 points at double scale, so 32 pixels like icp5.
        var expected = new Dictionary<string, int>
        {
            ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512,
            ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512, ["ic10"] = 1024,
        };
        var seen = new Dictionary<string, int>();
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BigEndian(icns, at + 4);
            // An element's length includes its 8-byte header. Requiring more than 8 leaves some
            // picture data to decode and keeps the loop moving, as a length of 0 would never
            // advance it.
            Assert.True(length > 8 && at + length <= icns.Length, $"element {type} at {at} has length {length}");
            var (w, h, _) = Png.Decode(icns.AsSpan(at + 8, length - 8));
            Assert.Equal(w, h);
            seen[type] = w;
            at += length;
        }
        // Both sides are sorted because a dictionary promises no order; a missing type, an extra
        // one or a wrong size fails.
        Assert.Equal(expected.OrderBy(p => p.Key), seen.OrderBy(p => p.Key));
    }

    [LinuxFact]
    public void The_desktop_entry_names_the_window_class_and_icon()
    {
        var entry = DesktopEntry(File.ReadAllLines(Path.Combine(Root, "packaging", "linux", "vorlick.desktop")));
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Vorlick", entry["Name"]);
        // Must match the class of the real window, which WindowKeysTests reads with xprop.
        Assert.Equal("Vorlick", entry["StartupWMClass"]);
        Assert.Equal("vorlick", entry["Icon"]);
        Assert.Equal("false", entry["Terminal"]);
        Assert.Contains("Game", entry["Categories"].Split(';'));
        Assert.False(string.IsNullOrWhiteSpace(entry["Exec"]));

        var meta = XDocument.Load(Path.Combine(Root, "packaging", "linux", "vorlick.metainfo.xml")).Root!;
        Assert.Equal("desktop-application", (string?)meta.Attribute("type"));
        Assert.Equal("vorlick.desktop", meta.Element("launchable")!.Value);
        // The source file keeps the placeholder; the install test checks that the installed copy
        // has the real version instead.
        Assert.Equal("@VERSION@", (string?)meta.Element("releases")!.Element("release")!.Attribute("version"));
    }

    [LinuxFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void Install_puts_the_game_under_local_and_uninstall_removes_it_but_never_the_saved_data()
    {
        // An unpacked download: a stand-in program, and the desktop files as the Linux archive has them.
        string download = Path.Combine(_dir, "vorlick-1.0.0-linux-x64");
        Directory.CreateDirectory(Path.Combine(download, "content"));
        File.WriteAllText(Path.Combine(download, "Vorlick"), "#!/bin/sh\necho stand-in\n");
        // The bits are 755: read, write and execute for the owner, read and execute for the
        // others. A file written as text has no execute bit of its own.
        File.SetUnixFileMode(Path.Combine(download, "Vorlick"), (UnixFileMode)0b111_101_101);
        // Staging adds the scripts to the download folder, so install.sh can only be run from
        // there after this.
        Sh(null, Path.Combine(Root, "packaging", "linux", "stage.sh"), download, "1.0.0");

        string home = Path.Combine(_dir, "home");
        string share = Path.Combine(home, ".local", "share");
        string lib = Path.Combine(home, ".local", "lib", "vorlick");
        string saved = Path.Combine(share, "vorlick", "prefs.dat");
        Directory.CreateDirectory(Path.GetDirectoryName(saved)!);
        // Written before installing, so that both scripts meet existing data, in a folder named
        // vorlick like the program's own.
        File.WriteAllText(saved, "the player's progress");

        string said = Sh(home, Path.Combine(download, "install.sh"));
        Assert.Contains("installed", said);
        var entry = DesktopEntry(File.ReadAllLines(Path.Combine(share, "applications", "vorlick.desktop")));
        Assert.Equal($"\"{lib}/Vorlick\"", entry["Exec"]);
        Assert.Equal("Vorlick", entry["StartupWMClass"]);
        foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            var icon = Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", "vorlick.png");
            Assert.True(File.Exists(icon), icon);
            Assert.Equal(size, Png.Decode(File.ReadAllBytes(icon)).width);
        }
        var meta = XDocument.Load(Path.Combine(share, "metainfo", "vorlick.metainfo.xml")).Root!;
        Assert.Equal("1.0.0", (string?)meta.Element("releases")!.Element("release")!.Attribute("version"));
        string command = Path.Combine(home, ".local", "bin", "vorlick");
        // LinkTarget is the text stored in the link, so the link must hold this absolute path, not
        // a relative one.
        Assert.Equal(Path.Combine(lib, "Vorlick"), new FileInfo(command).LinkTarget);
        Assert.Equal("stand-in", Sh(home, command).Trim());

        // Runs the installed copy, which removes the very folder it lies in; Sh's working
        // directory is outside that folder.
        said = Sh(home, Path.Combine(lib, "uninstall.sh"));
        Assert.Contains("saved data stays", said);
        Assert.False(Directory.Exists(lib), lib);
        // File.Exists follows the link and is false for a dangling one, so LinkTarget is checked
        // as well to catch a link left without its program.
        Assert.False(File.Exists(command) || new FileInfo(command).LinkTarget != null, command);
        Assert.False(File.Exists(Path.Combine(share, "applications", "vorlick.desktop")));
        Assert.False(File.Exists(Path.Combine(share, "metainfo", "vorlick.metainfo.xml")));
        // GetFiles throws if the folder is gone, so the icons folder itself has to outlast the
        // uninstall.
        Assert.Empty(Directory.GetFiles(Path.Combine(share, "icons"), "vorlick.png", SearchOption.AllDirectories));
        Assert.Equal("the player's progress", File.ReadAllText(saved));
    }

    [Fact]
    public void The_macos_bundle_property_list_is_valid_and_names_the_program_and_icon()
    {
        string text = File.ReadAllText(Path.Combine(Root, "packaging", "macos", "Info.plist")).Replace("@VERSION@", "1.0.0");
        var dict = XDocument.Parse(text).Root!.Element("dict")!.Elements().ToList();
        var keys = new Dictionary<string, string>();
        // A property list's dict holds keys and values as alternating siblings, hence the steps of
        // two.
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            // A boolean is an empty element such as <true/>, so for anything but a string the
            // element's name is kept as the value.
            keys[dict[i].Value] = dict[i + 1].Name.LocalName == "string" ? dict[i + 1].Value : dict[i + 1].Name.LocalName;
        }
        Assert.Equal("Vorlick", keys["CFBundleExecutable"]); // the program's name in Contents/MacOS
        Assert.Equal("Vorlick.icns", keys["CFBundleIconFile"]);
        Assert.Equal("APPL", keys["CFBundlePackageType"]);
        Assert.Equal("1.0.0", keys["CFBundleShortVersionString"]);
        Assert.Equal("true", keys["NSHighResolutionCapable"]);
        Assert.False(string.IsNullOrEmpty(keys["CFBundleIdentifier"]));
    }

    private static Dictionary<string, string> DesktopEntry(string[] lines)
    {
        Assert.Equal("[Desktop Entry]", lines[0]);
        var keys = new Dictionary<string, string>();
        foreach (var line in lines.Skip(1))
        {
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Only the first equals sign separates, so "Exec=a=b" gives the key Exec and the value
            // "a=b". A position of 0 would mean an empty key and is refused along with a missing
            // sign.
            int eq = line.IndexOf('=');
            Assert.True(eq > 0, $"'{line}' is not KEY=VALUE");
            Assert.True(keys.TryAdd(line[..eq], line[(eq + 1)..]), $"{line[..eq]} is given twice");
        }
        return keys;
    }

    /// <summary>Runs a script with sh (in a scratch home when given); fails the test on a non-zero exit.</summary>
    private string Sh(string? home, string script, params string[] args)
    {
        var psi = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _dir };
        psi.ArgumentList.Add(script);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (home != null)
        {
            psi.Environment["HOME"] = home;
            // An inherited XDG_DATA_HOME could lead a script to a data folder outside the scratch
            // home.
            psi.Environment.Remove("XDG_DATA_HOME");
        }
        using var p = Process.Start(psi)!;
        // Both streams are read while the script runs; otherwise a script that fills one pipe
        // would block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(20000), $"{script} did not finish");
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{script} exited {p.ExitCode}: {error.Result}{output.Result}");
        return output.Result;
    }

    /// <summary>
    /// The icns format stores its numbers highest byte first: 00 00 01 08 gives 256 + 8 = 264. A
    /// top byte of 128 or more gives a negative number, which the element length check refuses.
    /// </summary>
    private static int BigEndian(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];

    internal static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder and stops at the nearest one holding the solution
        // file, so the depth of the build output does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vorlick.sln"))) return d.FullName;
        throw new InvalidOperationException("the tests run inside the repository (no Vorlick.sln above " + AppContext.BaseDirectory + ")");
    }
}

/// <summary>A test of the Linux desktop files and shell scripts; skipped on other systems, which have no sh to run them.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        // xUnit runs a test whose Skip is null and otherwise reports this text as the reason.
        if (!OperatingSystem.IsLinux()) Skip = "the Linux desktop files are installed by sh scripts on Linux";
    }
}
