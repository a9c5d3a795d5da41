using Dunmarrow.Engine;

namespace Dunmarrow.Game.NetWork;

/// <summary>
/// Until the sign-in flows of the account panel exist, opening online play signs in as this device's
/// guest. Everything of it is here, so those flows replace this one file.
/// </summary>
public sealed partial class OnlineRelay
{
    /// <summary>Signs in as this device's guest unless already signed in; false when the service cannot be reached.</summary>
    public async Task<bool> SignInAsGuest()
    {
        using var _ = frameContext.Enter();
        try
        {
            if (await ServicesWhenReady() is { Authentication: { IsSignedIn: false } auth })
                await Ask(auth.SignInAnonymouslyAsync());
        }
        catch (Exception e)
        {
            Debug.Log("Guest sign-in not possible: " + e.Message);
        }
        return await Authenticate();
    }
}
