using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Store;

/// <summary>
/// A popup over one store offer. While it is open a refresh of the store's offers closes it as its close button
/// would, since the offer it shows may be gone or priced anew.
/// </summary>
public abstract class StorePopUp : PopUpBase
{
    void OnStoreRefresh() => CloseButtonClick();

    protected override void OnEnable()
    {
        base.OnEnable();
        UIStoreController.OnStoreRefreshEvent -= OnStoreRefresh;
        UIStoreController.OnStoreRefreshEvent += OnStoreRefresh;
    }

    protected override void OnDisable() => UIStoreController.OnStoreRefreshEvent -= OnStoreRefresh;

    /// <summary>Runs the named routine from its start, whether or not it was running.</summary>
    protected void RestartRoutine(string name)
    {
        StopRoutine(name);
        StartRoutine(name);
    }
}
