using Pylo.Platform.Hosting;

namespace Pylo.Platform.Pools;

/// <summary>Entry point to the current host's pools.</summary>
public static class PoolManager
{
    /// <summary>The named pools of the current host.</summary>
    public static PoolRegistry Pools => EngineHost.Current.GetSystem<PoolRegistry>();
}
