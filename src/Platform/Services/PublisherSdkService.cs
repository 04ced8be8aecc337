namespace Platform;

/// <summary>
/// Holds a world's publisher SDK instance: the file-writing one (<see cref="FilePublisherSdk"/>),
/// made on first use, unless the program or a test installs another or switches it off (null).
/// </summary>
public sealed class PublisherSdkService : WorldModule
{
    private IPublisherSdk? _sdk;
    private bool _set;

    public override int Order => ModuleOrder.Publisher;

    /// <summary>The instance, or null when switched off.</summary>
    public IPublisherSdk? Sdk
    {
        get
        {
            if (!_set)
            {
                _sdk = new FilePublisherSdk(World);
                _set = true;
            }
            return _sdk;
        }
        set
        {
            _sdk = value;
            _set = true;
        }
    }
}
