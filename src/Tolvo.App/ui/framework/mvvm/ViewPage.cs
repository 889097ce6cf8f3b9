namespace com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;

/// <summary>
/// The base of the pages bound to a view model. When the page first starts it calls <see cref="InitViewModel"/>,
/// where the page creates its view model and binds its widgets; the bindings end with the page. The page can also
/// navigate by its route name through the enabled <see cref="UIRouter"/>.
/// </summary>
public abstract class ViewPage : Component
{
    /// <summary>This page's route name.</summary>
    public string pageName = "";

    public BindingContext BindingContext { get; } = new();

    protected override void Start() => InitViewModel(BindingContext);

    protected override void OnDestroy() => BindingContext.Dispose();

    protected abstract void InitViewModel(BindingContext bindingContext);

    /// <summary>Whether a routed back step may close this page.</summary>
    public virtual Task<bool> CanBack() => Task.FromResult(true);

    public virtual void Forword() => UIRouter.Current?.Forward(pageName);

    public virtual void Popup() => UIRouter.Current?.Popup(pageName);

    public virtual void Back() => UIRouter.Current?.Back().Forget("[ViewPage] back failed");
}
