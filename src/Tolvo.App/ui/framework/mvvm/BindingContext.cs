using System.ComponentModel;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;

/// <summary>
/// A page's bindings: its view model, and the widgets that follow the view model's properties. Each binding applies
/// the value at once and again on every change of its property, until the page goes away.
/// </summary>
public sealed class BindingContext : IDisposable
{
    readonly List<Action> unbind = [];

    /// <summary>The view model the page binds to.</summary>
    public INotifyPropertyChanged? DataContext { get; set; }

    /// <summary>Keeps <paramref name="apply"/> fed with a property of <paramref name="source"/>.</summary>
    public void Bind<T>(INotifyPropertyChanged source, string propertyName, Func<T> read, Action<T> apply)
    {
        void OnChanged(object? sender, PropertyChangedEventArgs e)
        {
            if (string.IsNullOrEmpty(e.PropertyName) || e.PropertyName == propertyName) apply(read());
        }
        source.PropertyChanged += OnChanged;
        unbind.Add(() => source.PropertyChanged -= OnChanged);
        apply(read());
    }

    public void Dispose()
    {
        foreach (var u in unbind) u();
        unbind.Clear();
    }
}
