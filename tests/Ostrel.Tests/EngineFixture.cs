using Brastow.Engine;

namespace Ostrel.Tests;

/// <summary>A fresh process for each test: engine statics reset, log captured, a fixed-step host.</summary>
public abstract class EngineFixture : Brastow.Testing.FreshProcessTest, IDisposable
{
    public virtual void Dispose()
    {
        EndProcess();
        GC.SuppressFinalize(this);
    }

    protected static Dispatcher CreateDispatcher(string name = "Dispatcher") =>
        new GameObject(name).AddComponent<Dispatcher>();
}
