using System.Runtime.CompilerServices;

namespace Velmora.Tests.Support;

internal static class PoolDeHilos
{
    /// <summary>
    /// Many tests wait on a real program, a server or a clock with a blocked thread while the mail tests' sockets
    /// answer through the thread pool: with the pool's default minimum, a busy run delays those answers past the
    /// mail client's own time limits. A larger minimum lets every waiting test have its thread at once.
    /// </summary>
    [ModuleInitializer]
    internal static void Preparar()
    {
        ThreadPool.GetMinThreads(out int trabajo, out int entrada);
        ThreadPool.SetMinThreads(Math.Max(trabajo, 64), Math.Max(entrada, 64));
    }
}
