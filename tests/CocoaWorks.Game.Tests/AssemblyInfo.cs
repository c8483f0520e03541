// Game state lives in statics (player data, singletons, the engine's current host): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace CocoaWorks.Game.Tests
{
    internal static class TestProcess
    {
        /// <summary>
        /// The engine's default data folder is one folder in the temp directory that every process
        /// on the machine shares: a test run keeps a folder of its own, so no other run's save leaks in.
        /// </summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void OwnDataFolder() =>
            CocoaWorks.Engine.Application.persistentDataPath = Path.Combine(Path.GetTempPath(), "cocoaworks-tests-" + Environment.ProcessId);
    }
}
