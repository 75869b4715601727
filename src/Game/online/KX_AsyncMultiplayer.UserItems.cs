namespace Qorvanguard.Game.Online;

/// <summary>Raising an item write's answer from outside the facade: the local mirror's answer and test doubles.</summary>
public sealed partial class KX_AsyncMultiplayer
{
    public static void RaiseUpdateUserItemSuccess(KX_UserInventory? inventory, KX_Item? item, string? tag) =>
        OnUpdateUserItemSuccessEvent?.Invoke(inventory, item, tag);

    public static void RaiseUpdateUserItemFailure(int code, string? message, string? tag) => OnUpdateUserItemFailureEvent?.Invoke(code, message, tag);
}
