using Vorlick.Engine.Storage;

namespace Vorlick.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, deleted with everything in it on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vorlick-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string StoreFile => System.IO.Path.Combine(Path, PreferenceStore.FileName);
    public string KeyFile => System.IO.Path.Combine(Path, PreferenceStore.KeyFileName);

    public PreferenceStore Open(out MemoryLogSink sink)
    {
        sink = new MemoryLogSink();
        return new PreferenceStore(Path, new Logger(sink));
    }

    /// <summary>Takes the folder's lock, as the desktop program does for its data folder.</summary>
    public DataFolderLock Hold()
    {
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(Path, out var held, out var error));
        Assert.Null(error);
        return held!;
    }

    /// <summary>Names of the files in the folder, sorted.</summary>
    public string[] FileNames()
    {
        var names = Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Select(n => n!).ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A table of cases about Unix file kinds (pipes, devices); skipped on Windows.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix file kinds only";
    }
}

/// <summary>A fact about Unix file modes; skipped on Windows, where they do not exist.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix file modes only";
    }
}
