// Classes that share a simple name, as two modules' classes may: content cannot name them.
using Lowlight.Engine.Scenes;
using Lowlight.Engine.Animation;
namespace Lowlight.Engine.Tests.Loading.Doors
{
    public sealed class Twin : Component { }

    public sealed class TwinStep : StateBehaviour { }

    /// <summary>A component and a state behaviour may share a name: each kind is looked up on its own.</summary>
    public sealed class Shared : Component { }
}

namespace Lowlight.Engine.Tests.Loading.Lifts
{
    public sealed class Twin : Component { }

    public sealed class TwinStep : StateBehaviour { }

    public sealed class Shared : StateBehaviour { }
}
