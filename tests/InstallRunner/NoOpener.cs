using Engine.Platform;

/// <summary>The runner opens no addresses: the store and policy links are not what it tests.</summary>
internal sealed class NoOpener : IAddressOpener
{
    public void Open(string address)
    {
    }
}
