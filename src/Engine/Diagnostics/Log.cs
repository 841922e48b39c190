using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The engine's log: console, the log file in the data folder, and an in-memory list for tests.</summary>
public static class Log
{
    public static IReadOnlyList<string> Lines => EngineContext.Current.LogState.Lines;

    public static void Info(string message) => EngineContext.Current.LogState.Write("INFO", message);
    public static void Warn(string message) => EngineContext.Current.LogState.Write("WARN", message);
    public static void Error(string message) => EngineContext.Current.LogState.Write("ERROR", message);

    /// <summary>Logs an exception thrown by game code, with its stack.</summary>
    public static void Exception(Exception e, string where) => Error($"Exception in {where}: {e}");

    /// <summary>Logs the message the first time the key is seen in this run.</summary>
    public static void Once(string key, string message)
    {
        var s = EngineContext.Current.LogState;
        if (s.OnceKeys.Add(key)) s.Write("WARN", message);
    }
}

public sealed class LogState : IDisposable
{
    public readonly List<string> Lines = new();
    internal readonly HashSet<string> OnceKeys = new();
    private StreamWriter? file;
    public bool EchoToConsole { get; set; }
    public int MaxKeptLines { get; set; } = 20000;

    /// <summary>Starts the log file in <paramref name="folder"/>, keeping the previous one as log.prev.txt.</summary>
    public void OpenFile(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, "log.txt");
            string prev = Path.Combine(folder, "log.prev.txt");
            if (File.Exists(path)) File.Move(path, prev, overwrite: true);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            file = null;
            Write("WARN", "Log file unavailable: " + e.Message);
        }
    }

    internal void Write(string level, string message)
    {
        string line = level + " " + message;
        if (Lines.Count >= MaxKeptLines) Lines.RemoveRange(0, MaxKeptLines / 2);
        Lines.Add(line);
        if (EchoToConsole)
        {
            if (level == "ERROR") Console.Error.WriteLine(line); else Console.WriteLine(line);
        }
        try { file?.WriteLine(line); } catch (IOException) { }
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}

/// <summary>Debug-only checks that log their source position and break into an attached debugger.</summary>
public static class Asserts
{
    [Conditional("DEBUG")]
    public static void Assert(bool condition, string message = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        if (condition) return;
        Log.Error($"assertion failed @ {Path.GetFileName(file)} ({line}) {message}".TrimEnd());
        if (Debugger.IsAttached) Debugger.Break();
    }
}
