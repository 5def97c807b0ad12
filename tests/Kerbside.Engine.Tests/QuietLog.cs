using System.Runtime.CompilerServices;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Tests;

/// <summary>
/// The log is one for the whole process: it writes to standard error in no test, set once before the
/// first test runs rather than switched by each test while others run beside it.
/// </summary>
internal static class QuietLog
{
#pragma warning disable CA2255 // the test assembly's one process-wide setting, made before any test
    [ModuleInitializer]
    internal static void Init() => Log.ToStandardError = false;
#pragma warning restore CA2255
}
