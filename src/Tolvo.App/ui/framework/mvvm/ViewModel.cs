using System.Runtime.CompilerServices;
using CommunityToolkit.Mvvm.ComponentModel;

namespace com.TolvoTech.Tolvo3D.Scripts.UI.Mvvm;

/// <summary>The observable base of the pages' view models.</summary>
public abstract class ViewModel : ObservableObject
{
    /// <summary>
    /// Assigns through the change-notifying setter (a notification only when the value differs), then hands the new
    /// value to <paramref name="callback"/>, changed or not.
    /// </summary>
    protected void Set<T>(ref T field, T newValue, Action<T>? callback, [CallerMemberName] string? propertyName = null)
    {
        SetProperty(ref field, newValue, propertyName);
        callback?.Invoke(newValue);
    }
}
