/// <summary>Gives an asset type one shared instance: the first loaded asset of that type; never creates one.</summary>
public abstract class SingletonAsset<T> : Asset where T : Asset
{
    private static T? _instance;

    protected SingletonAsset()
    {
    }

    public static T? Instance
    {
        get
        {
            if (!_instance.IsAlive())
            {
                var all = World.CurrentOrNull?.FindObjectsOfTypeAll<T>();
                _instance = all is { Count: > 0 } ? all[0] : null;
            }
            return _instance;
        }
    }
}
