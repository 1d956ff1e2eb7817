// Small types whose namespaces stand for folders, read by FolderGraphTests: each folder below
// uses "low" in one way only; "low" and "top" use each other.
namespace Ironway.Tests.Architecture.Fixture.Low
{
    public class Thing { public static int Call() => 1; }
    public class Base { }
    public interface IFace { }
    /// <summary>
    /// This upward field read and the call in Top make the only cycle in the fixture; the test
    /// looks for it as "Leak.Up uses Top".
    /// </summary>
    public class Leak { public static int Up() => Top.Top.Value; }
}

namespace Ironway.Tests.Architecture.Fixture.Top
{
    /// <summary>
    /// The initializer runs in the static constructor, so the call to Thing is found in that
    /// method's IL.
    /// </summary>
    public class Top { public static readonly int Value = Low.Thing.Call(); }
}

namespace Ironway.Tests.Architecture.Fixture.ByField
{
    public class A { public Low.Thing thing; }
}

namespace Ironway.Tests.Architecture.Fixture.ByBase
{
    public class A : Low.Base { }
}

namespace Ironway.Tests.Architecture.Fixture.ByInterface
{
    public class A : Low.IFace { }
}

namespace Ironway.Tests.Architecture.Fixture.BySignature
{
    /// <summary>
    /// An abstract method has no body, so only its parameter can show the use.
    /// </summary>
    public abstract class A { public abstract void Take(Low.Thing thing); }
}

namespace Ironway.Tests.Architecture.Fixture.ByCall
{
    public class A { public int Run() => Low.Thing.Call(); }
}

namespace Ironway.Tests.Architecture.Fixture.ByLocal
{
    /// <summary>
    /// The signature names only object and bool; the cast's type token still names Thing.
    /// </summary>
    public class A { public bool Run(object o) { Low.Thing t = o as Low.Thing; return t != null; } }
}

namespace Ironway.Tests.Architecture.Fixture.ByGeneric
{
    public class A { public int Count(System.Collections.Generic.List<Low.Base> items) => items.Count; }
}

namespace Ironway.Tests.Architecture.Fixture.ByToken
{
    public class A { public System.Type Kind() => typeof(Low.Base); }
}

namespace Ironway.Tests.Architecture.Fixture.ByLambda
{
    /// <summary>
    /// The lambda's body is compiled into a nested type, which must count for this folder.
    /// </summary>
    public class A { public System.Func<int> Later() => () => Low.Thing.Call(); }
}
