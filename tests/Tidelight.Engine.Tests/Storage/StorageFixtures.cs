using Tidelight.Engine.Core;

namespace Tidelight.Engine.Tests.Storage;

/// <summary>Collects log lines while a test runs.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.LineWritten += OnLine;

    public List<LogEntry> Lines { get; } = [];

    public IEnumerable<LogEntry> Of(LogLevel level) => Lines.Where(l => l.Level == level);

    public void Dispose() => Log.LineWritten -= OnLine;

    private void OnLine(LogEntry entry) => Lines.Add(entry);
}

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tidelight-tests-" + Guid.NewGuid().ToString("N"));

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public string[] Files() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
