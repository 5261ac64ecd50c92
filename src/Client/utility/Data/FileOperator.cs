using System.Text;
using Engine;

namespace Client.Library;

/// <summary>Files under the persistent "/Saved/" folder, and a line log that keeps its newest lines.</summary>
/// <remarks>
/// Every member refuses a file name that is rooted or climbs out with ".." (<see cref="ArgumentException"/>), so nothing
/// outside the saved folder is reached. The line log is written by one writer thread in call order, each write through a
/// temporary file and a rename, so a killed process leaves the old or the new file, never a torn one.
/// </remarks>
public sealed class FileOperator
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly object s_instanceLock = new();
    private static FileOperator? s_instance;

    /// <summary>Serialises every file access of the line log, <see cref="DeleteFile"/> and <see cref="Fs"/>.</summary>
    public static readonly object _kLock = new();

    /// <summary>The persistent folder followed by "/Saved/"; set when the instance is made.</summary>
    public static string SaveRoot
    {
        get { _ = Instance; return s_saveRoot; }
    }

    private static string s_saveRoot = "";

    private readonly Queue<SaveLineDataInfo> _pending = new();
    private readonly object _queueLock = new();
    private Thread? _writer;
    private int _unfinished;
    private FileStream? _fs;

    /// <summary>One request to the line log.</summary>
    public sealed record SaveLineDataInfo(string FileName, string Line, int LineLimit);

    private FileOperator()
    {
        s_saveRoot = StoragePaths.PersistentPath + "/Saved/";
        try
        {
            Directory.CreateDirectory(s_saveRoot);
            AtomicFile.RemoveStale(s_saveRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("The saved folder {0} is not usable: {1}", s_saveRoot, e.Message);
        }
    }

    public static FileOperator Instance
    {
        get
        {
            lock (s_instanceLock) return s_instance ??= new FileOperator();
        }
    }

    /// <summary>A stream callers may keep here; read and written under <see cref="_kLock"/>.</summary>
    public FileStream? Fs
    {
        get { lock (_kLock) return _fs; }
        set { lock (_kLock) _fs = value; }
    }

    /// <summary>The saved file's path: "{SaveRoot}/{name}" (so the path holds a doubled separator after "Saved").</summary>
    private static string PathOf(string fileName, string what)
    {
        SafePath.CheckName(fileName, SaveRoot, "FileOperator." + what);
        return string.Format("{0}/{1}", SaveRoot, fileName);
    }

    public bool HasSavedFile(string fileName) => File.Exists(PathOf(fileName, nameof(HasSavedFile)));

    /// <summary>All bytes of the file; <see cref="FileNotFoundException"/> when it does not exist.</summary>
    public byte[] ReadFileBytes(string fileName) => File.ReadAllBytes(PathOf(fileName, nameof(ReadFileBytes)));

    /// <summary>Deletes the file under the lock; no error when it is missing.</summary>
    public void DeleteFile(string fileName)
    {
        var path = PathOf(fileName, nameof(DeleteFile));
        lock (_kLock) File.Delete(path);
    }

    /// <summary>Opens the file for reading and writing (an empty one is made when missing); a UTF-8 reader over it, the stream in <paramref name="fs"/>.</summary>
    public StreamReader CreateFileStreamReader(string fileName, ref FileStream? fs)
    {
        var path = PathOf(fileName, nameof(CreateFileStreamReader));
        Directory.CreateDirectory(SaveRoot);
        fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        return new StreamReader(fs, Encoding.UTF8);
    }

    /// <summary>Opens the file with <paramref name="mode"/> (create-new replaces an existing file); a UTF-8 writer, the stream in <paramref name="fs"/>.</summary>
    public StreamWriter CreateFileStreamWriter(string fileName, FileMode mode, ref FileStream? fs)
    {
        fs = OpenForWriting(PathOf(fileName, nameof(CreateFileStreamWriter)), mode);
        return new StreamWriter(fs, s_utf8);
    }

    public BinaryReader CreateFileBinReader(string fileName, FileMode mode, ref FileStream? fs)
    {
        var path = PathOf(fileName, nameof(CreateFileBinReader));
        Directory.CreateDirectory(SaveRoot);
        fs = new FileStream(path, mode, mode is FileMode.Open ? FileAccess.Read : FileAccess.ReadWrite, FileShare.ReadWrite);
        return new BinaryReader(fs, Encoding.UTF8);
    }

    public BinaryWriter CreateFileBinWriter(string fileName, FileMode mode, ref FileStream? fs)
    {
        fs = OpenForWriting(PathOf(fileName, nameof(CreateFileBinWriter)), mode);
        return new BinaryWriter(fs, s_utf8);
    }

    private static FileStream OpenForWriting(string path, FileMode mode)
    {
        Directory.CreateDirectory(SaveRoot);
        if (mode == FileMode.CreateNew && File.Exists(path)) File.Delete(path);
        return new FileStream(path, mode, FileAccess.Write, FileShare.Read);
    }

    /// <summary>Appends the line to the file, keeping its newest <paramref name="lineLimit"/> lines; returns at once.</summary>
    /// <remarks>Lines are written in call order by the one writer thread; a failing write is logged and loses only its line.</remarks>
    public void SaveLimitedLineData(string fileName, string line, int lineLimit)
    {
        PathOf(fileName, nameof(SaveLimitedLineData));
        lock (_queueLock)
        {
            _pending.Enqueue(new SaveLineDataInfo(fileName, line ?? "", lineLimit));
            _unfinished++;
            if (_writer is null)
            {
                _writer = new Thread(WriterLoop) { IsBackground = true, Name = "saved-line writer" };
                _writer.Start();
            }
            Monitor.PulseAll(_queueLock);
        }
    }

    /// <summary>Waits until every line handed over so far is written (or has failed); false when the time ran out first.</summary>
    public bool WaitForLineWrites(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_queueLock)
        {
            while (_unfinished > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_queueLock, left);
            }
        }
        return true;
    }

    private void WriterLoop()
    {
        while (true)
        {
            SaveLineDataInfo info;
            lock (_queueLock)
            {
                while (_pending.Count == 0) Monitor.Wait(_queueLock);
                info = _pending.Dequeue();
            }
            try { WriteLine(info); }
            catch (Exception e)
            {
                Debuger.LogFormat("SaveLimitedLineData {0} failed, the line is lost: {1}", info.FileName, e.Message, LogLevel.Error);
            }
            finally
            {
                lock (_queueLock)
                {
                    _unfinished--;
                    Monitor.PulseAll(_queueLock);
                }
            }
        }
    }

    private void WriteLine(SaveLineDataInfo info)
    {
        var path = PathOf(info.FileName, nameof(SaveLimitedLineData));
        lock (_kLock)
        {
            var lines = File.Exists(path) ? new List<string>(File.ReadAllLines(path, Encoding.UTF8)) : new List<string>();
            lines.Add(info.Line);
            int excess = lines.Count - Math.Max(0, info.LineLimit);
            if (excess > 0)
            {
                Debuger.LogFormat("sessionId超出上限，需要删除的数量为{0}", excess);
                lines.RemoveRange(0, excess);
            }
            var sb = new StringBuilder();
            foreach (var l in lines) sb.Append(l).Append('\n');
            AtomicFile.WriteAllText(path, sb.ToString());
        }
    }

    /// <summary>Lets the pending lines finish (briefly) and forgets the instance, so the next one follows a new persistent folder.</summary>
    internal static void ResetForNewRun()
    {
        FileOperator? old;
        lock (s_instanceLock) { old = s_instance; s_instance = null; }
        old?.WaitForLineWrites(TimeSpan.FromSeconds(2));
    }
}
