using System.Globalization;
using System.Text;

namespace Ashveil.Engine.Core;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, Fatal = 4 }

/// <summary>
/// The engine's log: levels, format strings, console and a log file in the user data folder.
/// A bad format string never throws; the raw text and its arguments are written instead.
/// </summary>
public static class Log
{
    static readonly object s_Lock = new();
    static StreamWriter? s_File;
    static bool s_FileTried;

    public static LogLevel MinLevel { get; set; } = LogLevel.Debug;

    /// <summary>Echo lines to the console (on by default; tests may silence it).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Raised for every line written, after filtering. Tests and on-screen consoles listen here.</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>Path of the log file, or null when no file could be opened.</summary>
    public static string? FilePath { get; private set; }

    public static void Debug(string format, params object?[] args) => Write(LogLevel.Debug, format, args);
    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, format, args);
    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, format, args);
    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, format, args);
    public static void Fatal(string format, params object?[] args) => Write(LogLevel.Fatal, format, args);

    public static void Write(LogLevel level, string format, params object?[] args)
    {
        if (level < MinLevel) return;
        string text = FormatSafe(format, args);
        lock (s_Lock)
        {
            string line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {text}";
            if (ToConsole)
            {
                if (level >= LogLevel.Error) Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            EnsureFile();
            try { s_File?.WriteLine(line); } catch (IOException) { s_File = null; }
        }
        Written?.Invoke(level, text);
    }

    public static string FormatSafe(string format, object?[]? args)
    {
        if (args == null || args.Length == 0) return format ?? string.Empty;
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException)
        {
            var sb = new StringBuilder(format);
            foreach (var a in args) sb.Append(" | ").Append(a);
            return sb.ToString();
        }
    }

    /// <summary>Opens the log file under the given folder (the user data folder by default).</summary>
    public static void OpenFile(string? folder = null)
    {
        lock (s_Lock)
        {
            s_FileTried = true;
            try
            {
                folder ??= UserData.Folder;
                Directory.CreateDirectory(folder);
                string path = Path.Combine(folder, "EmberTide.log");
                var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
                s_File?.Dispose();
                s_File = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s_File = null;
                FilePath = null;
                if (ToConsole) Console.Error.WriteLine($"[Log] cannot open log file: {e.Message}");
            }
        }
    }

    static void EnsureFile()
    {
        if (!s_FileTried && AutoOpenFile) OpenFile();
    }

    /// <summary>When true the first written line opens the log file in the user data folder.</summary>
    public static bool AutoOpenFile { get; set; }

    public static void CloseFile()
    {
        lock (s_Lock)
        {
            s_File?.Dispose();
            s_File = null;
            s_FileTried = false;
        }
    }
}

/// <summary>The user's data folder: "EmberTide/" under the platform's application-data folder.</summary>
public static class UserData
{
    static string? s_Override;

    public static string Folder
    {
        get
        {
            if (s_Override != null) return s_Override;
            string root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), "appdata");
            return Path.Combine(root, "EmberTide");
        }
        set => s_Override = value;
    }
}
