using System.Collections.Concurrent;
using PigSiege.Engine.Core;

namespace PigSiege.Engine.Preferences;

/// <summary>
/// Puts a preference store on disk. It keeps its own copy of the entries; the store hands it only the
/// entries that changed since the last hand-off, so the main thread's share of a save is a few dictionary
/// writes however big the file is. Serialising and writing happen on <see cref="Run"/>'s caller: a
/// background thread for a running game, the caller of <see cref="WriteNow"/> otherwise.
/// Log lines are queued here and drained on the main thread, where the log lives.
/// </summary>
internal sealed class PreferenceWriter : IDisposable
{
    private readonly object _gate = new();
    private readonly Dictionary<string, PreferenceEntry> _disk;
    private List<KeyValuePair<string, PreferenceEntry>> _incoming = new();
    private List<KeyValuePair<string, PreferenceEntry>> _taken = new();
    private readonly MemoryStream _buffer = new();
    private readonly ConcurrentQueue<(LogLevel Level, string? OnceKey, string Message)> _messages = new();
    private readonly string _path, _backupPath;
    private readonly long _maxBytes;
    private Thread? _thread;
    private long _submitted, _attempted, _written;
    private bool _stopping;
    private int _diskWrites;
    private string? _failure;

    public PreferenceWriter(string path, string backupPath, long maxBytes, Dictionary<string, PreferenceEntry> entries, bool background)
    {
        _path = path;
        _backupPath = backupPath;
        _maxBytes = maxBytes;
        _disk = new Dictionary<string, PreferenceEntry>(entries, StringComparer.Ordinal);
        if (background)
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "preference writer" };
            _thread.Start();
        }
    }

    public bool InBackground => _thread is not null;
    /// <summary>Why the last write failed; null once a write succeeds again.</summary>
    public string? Failure
    {
        get { lock (_gate) return _failure; }
    }
    public int DiskWrites => Volatile.Read(ref _diskWrites);

    /// <summary>Hand-offs so far; a save is complete once <see cref="Written"/> reaches its number.</summary>
    public long Submitted
    {
        get { lock (_gate) return _submitted; }
    }

    /// <summary>The number of the last hand-off whose contents are on disk.</summary>
    public long Written
    {
        get { lock (_gate) return _written; }
    }

    /// <summary>The number of the last hand-off whose write has been tried.</summary>
    public long Attempted
    {
        get { lock (_gate) return _attempted; }
    }

    /// <summary>Some hand-off is not on disk yet (still being written, or its write failed).</summary>
    public bool Pending
    {
        get { lock (_gate) return _written < _submitted; }
    }

    /// <summary>Starts a hand-off; add its entries with <see cref="Add"/> and finish it with <see cref="Submit"/>, on one thread.</summary>
    public void Begin() => Monitor.Enter(_gate);

    public void Add(string key, PreferenceEntry entry) => _incoming.Add(new(key, entry));

    /// <returns>The hand-off's number.</returns>
    public long Submit()
    {
        try
        {
            long n = ++_submitted;
            Monitor.PulseAll(_gate);
            return n;
        }
        finally
        {
            Monitor.Exit(_gate);
        }
    }

    /// <summary>Writes whatever was handed off, on the calling thread (a store without a background thread).</summary>
    public void WriteNow()
    {
        if (_thread is not null) throw new InvalidOperationException("this writer writes on its own thread");
        WriteOnce();
    }

    /// <summary>Waits until hand-off <paramref name="number"/> has been tried (written or failed).</summary>
    /// <returns>True when it is on disk.</returns>
    public bool WaitFor(long number, TimeSpan timeout)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (_attempted < number && _thread is not null)
            {
                var left = timeout - System.Diagnostics.Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero) break;
                Monitor.Wait(_gate, left);
            }
            return _written >= number;
        }
    }

    /// <summary>Moves the lines written on the writer's thread into <paramref name="log"/>; main thread only.</summary>
    public void DrainMessages(DebugLog log)
    {
        while (_messages.TryDequeue(out var m))
        {
            if (m.OnceKey is null) log.Write(m.Level, m.Message);
            else log.Once(m.Level, m.OnceKey, m.Message);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread?.Join(TimeSpan.FromSeconds(10));
    }

    private void Run()
    {
        while (true)
        {
            lock (_gate)
            {
                while (!_stopping && _attempted == _submitted) Monitor.Wait(_gate);
                if (_stopping && _attempted == _submitted) return;
            }
            WriteOnce();
        }
    }

    private void WriteOnce()
    {
        long target;
        lock (_gate)
        {
            if (_attempted == _submitted) return;
            (_incoming, _taken) = (_taken, _incoming);
            target = _submitted;
        }
        foreach (var (key, entry) in _taken) _disk[key] = entry;
        _taken.Clear();

        bool ok = false;
        string? failure = null;
        try
        {
            _buffer.SetLength(0);
            PreferenceFile.Write(_buffer, _disk);
            if (_buffer.Length > _maxBytes)
            {
                failure = $"{_buffer.Length} bytes is over the limit of {_maxBytes}";
                _messages.Enqueue((LogLevel.Error, "prefs.save:too-big", $"Preferences not saved to {_path}: {failure}"));
            }
            else
            {
                var note = SafeFile.Replace(_path, _backupPath, _buffer.GetBuffer().AsSpan(0, (int)_buffer.Length), _maxBytes, PreferenceFile.Check);
                if (note is not null) _messages.Enqueue((LogLevel.Error, null, "Preferences file " + note));
                ok = true;
            }
        }
        catch (Exception ex)
        {
            // Whatever goes wrong is a failed save to report and retry; this thread must never take the game down.
            failure = ex.Message;
            _messages.Enqueue((LogLevel.Error, "prefs.save:" + ex.GetType().Name + ex.Message,
                $"Saving preferences to {_path} failed: {ex.Message}"));
        }
        // Trim a buffer a one-off big save grew, so it does not stay for the whole run.
        if (_buffer.Capacity > 1 << 20)
        {
            _buffer.SetLength(0);
            _buffer.Capacity = 0;
        }

        lock (_gate)
        {
            _attempted = target;
            _failure = ok ? null : failure;
            if (ok)
            {
                _written = target;
                _diskWrites++;
            }
            Monitor.PulseAll(_gate);
        }
    }
}
