using Dunmarrow.Engine;

namespace Dunmarrow.Game.NetWork;

/// <summary>
/// A guest sign-in for tests and scripts: players sign in on the account panel (<see cref="GPGManager"/>),
/// and the online menu only checks the session (<see cref="Authenticate"/>).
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
