/*
 * Checks the on-disk cache of painted surfaces, font paths and first-frame font sizes by writing
 * or damaging its files and comparing what the engine then returns with what it computes afresh.
 * The constructor resets the process state, keeps the log sink and points XDG_CACHE_HOME at a
 * folder of its own; Dispose puts the old value back. That variable belongs to the whole process,
 * so a test running at the same time would see the change too.
 */
using Brastow.Engine;

namespace Brastow.Desktop.Tests;

/// <summary>
/// What the window keeps between runs: the same surfaces as painting them afresh, made again when the
/// kept file is missing, cut, altered or from another build, and never a font file that has gone.
/// </summary>
public sealed class StartupCacheTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-cache-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read in a field initialiser, which runs before the constructor body replaces the variable.
    /// Null means it was not set, and setting null again removes it.
    /// </summary>
    private readonly string? _before = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
    private readonly CaptureLogSink _log;

    public StartupCacheTests()
    {
        _log = ProcessState.ResetForTest();
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", _dir);
    }

    private string SurfacesFile => Path.Combine(_dir, "brastow", "surfaces.bin");

    /// <summary>
    /// The reference for the tests: paints each kind with its mipmaps without calling AllKinds.
    /// Arrays are compared by position, so both must list the kinds in the same order.
    /// </summary>
    private static byte[][] Fresh() =>
        Enum.GetValues<TextureKind>().Select(k => ProceduralTextures.WithMipmaps(ProceduralTextures.Paint(k, ProceduralTextures.SizeOf(k)), ProceduralTextures.SizeOf(k))).ToArray();

    private static byte[][] AllKinds() => ProceduralTextures.AllKinds().Select(static m => m.ToArray()).ToArray();

    public enum Damage { Missing, Cut, FlippedByte, OtherBuild, Empty }

    [Theory]
    [InlineData(Damage.Missing, false)]
    [InlineData(Damage.Cut, true)]
    [InlineData(Damage.FlippedByte, true)]
    [InlineData(Damage.OtherBuild, false)]
    [InlineData(Damage.Empty, true)]
    public void Surfaces_come_out_as_painted_whatever_became_of_the_kept_file(Damage damage, bool reported)
    {
        var fresh = Fresh();
        // Called for its side effect: it leaves surfaces.bin on disk for the switch below to
        // damage.
        ProceduralTextures.AllKinds();
        Assert.True(File.Exists(SurfacesFile));
        var kept = File.ReadAllBytes(SurfacesFile);
        switch (damage)
        {
            case Damage.Missing: File.Delete(SurfacesFile); break;
            case Damage.Cut: File.WriteAllBytes(SurfacesFile, kept[..(kept.Length / 2)]); break;
            // One bit changes and the length stays, so only a check of the content can notice.
            case Damage.FlippedByte: kept[kept.Length / 3] ^= 0x40; File.WriteAllBytes(SurfacesFile, kept); break;
            case Damage.Empty: File.WriteAllBytes(SurfacesFile, []); break;
            case Damage.OtherBuild:
                // A whole, well-formed file written by another build of the painting code.
                var payload = StartupCache.Read("surfaces.bin")!;
                File.Delete(SurfacesFile);
                var other = new byte[kept.Length];
                kept.CopyTo(other, 0);
                // Bytes 4 to 19 identify the build, and the last 32 are a SHA-256 of everything
                // before them. With a new identity and a matching hash the file is whole but
                // foreign, so it must be repainted without a "damaged" message.
                Guid.NewGuid().TryWriteBytes(other.AsSpan(4, 16));
                System.Security.Cryptography.SHA256.HashData(other.AsSpan(0, other.Length - 32), other.AsSpan(other.Length - 32));
                File.WriteAllBytes(SurfacesFile, other);
                Assert.Equal(fresh.SelectMany(c => c).ToArray(), payload);
                break;
        }

        // Must come before the log check: this call meets the altered file and does the reporting.
        Assert.Equal(fresh, AllKinds());
        Assert.Equal(reported, _log.Messages(LogLevel.Info).Any(m => m.Contains("damaged", StringComparison.Ordinal)));
        // Made again and kept: the next start reads it back whole.
        Assert.Equal(fresh.SelectMany(c => c).ToArray(), StartupCache.Read("surfaces.bin"));
        Assert.Equal(fresh, AllKinds());
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_costs_only_the_time()
    {
        Directory.CreateDirectory(_dir);
        // A plain file with the folder's name makes creating the folder fail, whatever the user's
        // permissions.
        File.WriteAllText(Path.Combine(_dir, "brastow"), "a file where the folder should be");
        Assert.Equal(Fresh(), AllKinds());
        Assert.Single(_log.Messages(LogLevel.Info), m => m.Contains("cannot write", StringComparison.Ordinal));
    }

    /// <summary>
    /// A 2×2 picture has one level below it, a single RGBA pixel. In the first case red is
    /// (10+50+90+130)/4 = 70; in the second it is 510/4 = 127.5, rounded up to 128, while alpha
    /// stays 255.
    /// </summary>
    [Theory]
    [InlineData(2, new byte[] { 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150, 160 }, new byte[] { 70, 80, 90, 100 })]
    [InlineData(2, new byte[] { 0, 0, 0, 255, 255, 255, 255, 255, 0, 0, 0, 255, 255, 255, 255, 255 }, new byte[] { 128, 128, 128, 255 })]
    public void Each_mipmap_pixel_is_the_rounded_mean_of_the_four_above(int size, byte[] pixels, byte[] below)
    {
        var chain = ProceduralTextures.WithMipmaps(pixels, size);
        Assert.Equal(ProceduralTextures.ChainBytes(size), chain.Length);
        Assert.Equal(pixels, chain[..pixels.Length]);
        Assert.Equal(below, chain[pixels.Length..]);
    }

    [Fact]
    public void A_remembered_font_file_that_has_gone_is_looked_up_again()
    {
        // The families match the current list, so the missing paths are the only reason to reject
        // this entry.
        StartupCache.WriteLines("fonts.txt", ["/nowhere/Gone.ttf", "/nowhere/GoneBold.ttf", .. FontLibrary.Families]);
        var (regular, bold) = FontLibrary.FindFontFiles();
        Assert.NotEqual("/nowhere/Gone.ttf", regular);
        Assert.NotEqual("/nowhere/GoneBold.ttf", bold);
        Assert.Equal((FontLibrary.FindFontFile(), FontLibrary.FindFontFile(bold: true)), (regular, bold));
        // A machine may lack either font, so the rewritten entry is checked only when both were
        // found.
        if (regular != null && bold != null) Assert.Equal([regular, bold, .. FontLibrary.Families], StartupCache.ReadLines("fonts.txt") ?? []);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", _before);
        ProcessState.Reset();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void The_first_frames_font_sizes_are_written_only_when_they_differ_from_the_kept_ones()
    {
        const string name = "first-frame-fonts-1280x720-MainMenu.txt";
        var file = Path.Combine(_dir, "brastow", name);
        PreparedAtlases.Remember(name, [22, -30], kept: []);
        Assert.Equal(new[] { 22, -30 }, PreparedAtlases.Remembered(name));

        // The same sizes as kept: the file is not written again (its time, set back here, stays).
        var past = File.GetLastWriteTimeUtc(file).AddMinutes(-5);
        File.SetLastWriteTimeUtc(file, past);
        PreparedAtlases.Remember(name, [22, -30], kept: [22, -30]);
        Assert.Equal(past, File.GetLastWriteTimeUtc(file));

        // Another order or another size is kept anew.
        PreparedAtlases.Remember(name, [-30, 22], kept: [22, -30]);
        Assert.Equal(new[] { -30, 22 }, PreparedAtlases.Remembered(name));
        PreparedAtlases.Remember(name, [-30, 22, 14], kept: [-30, 22]);
        Assert.Equal(new[] { -30, 22, 14 }, PreparedAtlases.Remembered(name));
    }
}
