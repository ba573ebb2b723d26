using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Funfair.Engine;
using Raylib_cs;

namespace Funfair.Desktop;

/// <summary>Sends raylib's own log lines into the game's log.</summary>
static unsafe class RaylibLog
{
    [DllImport("libc", EntryPoint = "vsnprintf")]
    static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    public static void Attach()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text;
            if (OperatingSystem.IsLinux())
            {
                // On x86-64 and arm64 Linux a va_list is passed as a pointer, so it can go straight on to vsnprintf.
                const int size = 1024;
                byte* buffer = stackalloc byte[size];
                int n = VsnPrintf(buffer, size, format, args);
                text = Encoding.UTF8.GetString(buffer, Math.Clamp(n, 0, size - 1));
            }
            else text = new string(format);
            var lvl = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Info,
            };
            Log.Write(lvl, "raylib: " + text);
        }
        catch
        {
            // Never let an exception cross back into native code.
        }
    }
}
