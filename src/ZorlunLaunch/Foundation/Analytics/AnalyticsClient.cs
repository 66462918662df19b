using System.Buffers;
using System.Text.Json;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;

namespace ZorlunLaunch.Foundation.Analytics;

/// <summary>
/// The game's own analytics service: every event goes to one JSON line in a file in the data folder
/// (DATA/analytics/events.jsonl), e.g.
/// <code>{"time":12.5,"event":"success","parameters":{"index":1,"ratio":0.85}}</code>
/// where "time" is the game time in seconds. The start-up check opens the file on a worker thread;
/// events logged before it is done wait in memory and are written, in order, once the file is open.
/// </summary>
/// <remarks>
/// Events are logged and written on the main thread only; the worker only opens the file. Each line is
/// flushed as it is written, so a crash keeps every event up to it. If the check fails, or the disk
/// later refuses a line, the client stops writing (it says why once) and the game goes on. The file is
/// never opened through a symbolic link; each run starts on a fresh line, and a file grown past
/// <see cref="MaxBytes"/> is moved to events.previous.jsonl first.
/// </remarks>
public sealed class AnalyticsClient : IDisposable
{
    public const string FolderName = "analytics";
    public const string FileName = "events.jsonl";

    /// <summary>Where a file grown past <see cref="MaxBytes"/> is moved when the next run opens it.</summary>
    public const string PreviousFileName = "events.previous.jsonl";

    public const long MaxBytes = 4 * 1024 * 1024;

    private const int Checking = 0;
    private const int Ready = 1;
    private const int Failed = 2;
    private const int Closed = 3;

    private static readonly JsonEncodedText TimeName = JsonEncodedText.Encode("time");
    private static readonly JsonEncodedText EventName = JsonEncodedText.Encode("event");
    private static readonly JsonEncodedText ParametersName = JsonEncodedText.Encode("parameters");

    private readonly string _path;
    private readonly string _root;
    private readonly Task? _holdCheckUntil;
    private readonly Queue<byte[]> _pending = new();
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _json;
    private FileStream? _stream;
    private int _state = Checking;
    private Task<AnalyticsDependencyStatus>? _check;

    /// <summary>A client writing to <paramref name="path"/> once its check has opened it.</summary>
    public AnalyticsClient(string path)
        : this(path, null)
    {
    }

    /// <summary>Tests hold the check back until <paramref name="holdCheckUntil"/> completes.</summary>
    internal AnalyticsClient(string path, Task? holdCheckUntil)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = path;
        _holdCheckUntil = holdCheckUntil;

        // The folder holding the events folder (the data folder): nothing below it may be a link.
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        _root = Path.GetDirectoryName(folder) ?? folder;
        _json = new Utf8JsonWriter(_line);
    }

    /// <summary>The events file in the current data folder.</summary>
    public static string DefaultPath => Path.Combine(DataFolder.Path, FolderName, FileName);

    public string FilePath => _path;

    /// <summary>
    /// The events of a file, in order, as written. A line that is not a whole event (torn by a crash or
    /// a full disk) is skipped, so one bad line never hides the rest.
    /// </summary>
    public static List<JsonElement> ReadEvents(string path)
    {
        var events = new List<JsonElement>();
        if (!File.Exists(path))
        {
            return events;
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } text)
        {
            if (text.Length == 0)
            {
                continue;
            }

            try
            {
                using var line = JsonDocument.Parse(text);
                if (line.RootElement.ValueKind == JsonValueKind.Object
                    && line.RootElement.TryGetProperty("event", out var name) && name.ValueKind == JsonValueKind.String)
                {
                    events.Add(line.RootElement.Clone());
                }
            }
            catch (JsonException)
            {
                // A torn line; the next one starts afresh.
            }
        }

        return events;
    }

    /// <summary>The file is open and events go straight to it.</summary>
    public bool IsReady => Volatile.Read(ref _state) == Ready;

    /// <summary>The client was disposed (its scene went away); a check still running then is moot.</summary>
    public bool IsClosed => Volatile.Read(ref _state) == Closed;

    /// <summary>Events logged while the check runs, not written yet.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Why the check or a later write failed; null while all is well.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>
    /// Starts the start-up check (once; later calls return the same task): opening the events file,
    /// on a worker thread. The task completes on that worker.
    /// </summary>
    public Task<AnalyticsDependencyStatus> CheckDependenciesAsync() => _check ??= Task.Run(Open);

    public void LogEvent(string name) => Append(name, 0, default, default);

    public void LogEvent(string name, AnalyticsParameter parameter) => Append(name, 1, parameter, default);

    public void LogEvent(string name, AnalyticsParameter first, AnalyticsParameter second) => Append(name, 2, first, second);

    /// <summary>Writes the events that waited for the check, once the file is open. Main thread.</summary>
    public void FlushPending()
    {
        var state = Volatile.Read(ref _state);
        if (state == Ready)
        {
            while (_pending.Count > 0 && Volatile.Read(ref _state) == Ready)
            {
                Write(_pending.Dequeue());
            }
        }
        else if (state != Checking)
        {
            // Nowhere to write them; the log has had each of them already.
            _pending.Clear();
        }
    }

    public void Dispose()
    {
        var previous = Interlocked.Exchange(ref _state, Closed);
        if (previous == Ready)
        {
            _stream?.Dispose();
        }

        _pending.Clear();
        _json.Dispose();
    }

    private void Append(string name, int count, AnalyticsParameter first, AnalyticsParameter second)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var state = Volatile.Read(ref _state);
        if (state is Failed or Closed)
        {
            return;
        }

        BuildLine(name, count, first, second);
        if (state == Checking)
        {
            _pending.Enqueue(_line.WrittenSpan.ToArray());
            return;
        }

        FlushPending();
        Write(_line.WrittenSpan);
    }

    private void BuildLine(string name, int count, AnalyticsParameter first, AnalyticsParameter second)
    {
        _line.ResetWrittenCount();
        _json.Reset(_line);
        _json.WriteStartObject();
        _json.WriteNumber(TimeName, Math.Round(Time.TimeSinceStartAsDouble, 3));
        _json.WriteString(EventName, name);
        if (count > 0)
        {
            _json.WriteStartObject(ParametersName);
            WriteParameter(first);
            if (count > 1)
            {
                WriteParameter(second);
            }

            _json.WriteEndObject();
        }

        _json.WriteEndObject();
        _json.Flush();
        _line.GetSpan(1)[0] = (byte)'\n';
        _line.Advance(1);
    }

    private void WriteParameter(AnalyticsParameter parameter)
    {
        if (parameter.Text != null)
        {
            _json.WriteString(parameter.Name, parameter.Text);
        }
        else if (parameter.IsInteger)
        {
            _json.WriteNumber(parameter.Name, parameter.Integer);
        }
        else if (double.IsFinite(parameter.Number))
        {
            _json.WriteNumber(parameter.Name, parameter.Number);
        }
        else
        {
            // JSON has no text for NaN or infinity.
            _json.WriteNull(parameter.Name);
        }
    }

    private void Write(ReadOnlySpan<byte> line)
    {
        try
        {
            _stream!.Write(line);
            _stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            if (Interlocked.CompareExchange(ref _state, Failed, Ready) == Ready)
            {
                FailureReason = $"{_path}: {e.Message}";
                _stream?.Dispose();
                Log.Error($"Analytics events file {_path} could not be written ({e.Message}); analytics events go to the log only from now on");
            }

            _pending.Clear();
        }
    }

    // The worker's whole share: open the file and publish it. Nothing else is touched off the main thread.
    private AnalyticsDependencyStatus Open()
    {
        _holdCheckUntil?.Wait();
        FileStream stream;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(_path))!;
            Directory.CreateDirectory(folder);
            LogFile.RotateIfLarge(_path, Path.Combine(folder, PreviousFileName), MaxBytes);
            bool torn = EndsMidLine(_path);

            // Never through a link: a link planted in the data folder must not send events elsewhere.
            stream = SafeFileOpen.OpenAppend(_path, _root);
            if (torn)
            {
                // The last run stopped mid-line (a crash, a full disk): this run starts on a line of its own.
                try
                {
                    stream.Write("\n"u8);
                    stream.Flush();
                }
                catch
                {
                    stream.Dispose();
                    throw;
                }
            }
        }
        catch (UnauthorizedAccessException e)
        {
            return Fail(AnalyticsDependencyStatus.UnavailablePermission, e.Message);
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            return Fail(AnalyticsDependencyStatus.UnavailableOther, e.Message);
        }

        _stream = stream;
        if (Interlocked.CompareExchange(ref _state, Ready, Checking) != Checking)
        {
            // Closed while the check ran.
            stream.Dispose();
            _stream = null;
            FailureReason = $"{_path}: the client was closed before its check finished";
            return AnalyticsDependencyStatus.UnavailableOther;
        }

        return AnalyticsDependencyStatus.Available;
    }

    private static bool EndsMidLine(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget != null || info.Length == 0)
        {
            return false;
        }

        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(handle, last, info.Length - 1) == 1 && last[0] != (byte)'\n';
    }

    private AnalyticsDependencyStatus Fail(AnalyticsDependencyStatus status, string reason)
    {
        FailureReason = $"{_path}: {reason}";
        Interlocked.CompareExchange(ref _state, Failed, Checking);
        return status;
    }
}
