namespace ConcreteCrown.Platform.Services;

/// <summary>Hands an already checked address to the desktop's browser.</summary>
public interface IBrowserBackend
{
    /// <summary>Starts the browser on the address; returns false with a reason when it could not.</summary>
    bool Launch(Uri address, out string failure);
}
