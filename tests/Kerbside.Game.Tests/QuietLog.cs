using System.Runtime.CompilerServices;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Tests;

/// <summary>
/// The log is one for the whole process: it writes to standard error in no test and keeps only
/// warnings and errors, set once before the first test runs rather than switched by each test (or
/// each level) while others run beside it. Tests that read info lines switch them on in SharedLog.
/// </summary>
internal static class QuietLog
{
#pragma warning disable CA2255 // the test assembly's one process-wide setting, made before any test
    [ModuleInitializer]
    internal static void Init()
    {
        Log.ToStandardError = false;
        Log.Diagnostics = false;
    }
#pragma warning restore CA2255
}
