using Brastow.Testing;

namespace Brastow.Kits.Tests;

/// <summary>
/// What the kit's fixtures start from: a fresh process with the kit's templates registered and, unless the
/// fixture stands nothing on it, the flat yard laid.
/// </summary>
public abstract class KitTest : FreshProcessTest
{
    protected KitTest(bool yard = true)
    {
        ShooterTemplates.Register();
        if (yard) Yard.Ground();
    }
}
