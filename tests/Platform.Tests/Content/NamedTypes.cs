// Types that share plain names, for the type registry's tests.

/// <summary>A component in the global namespace that shares its plain name with one in a namespace.</summary>
public class Rider : Platform.Component
{
    public int laps;
}

namespace Pinfall.Platform.Tests.Content.Track
{
    public class Rider : global::Platform.Component
    {
        public float speed;
    }

    public class Lamp : global::Platform.Component
    {
    }
}

namespace Pinfall.Platform.Tests.Content.Rooms
{
    public class Lamp : global::Platform.Component
    {
    }
}
