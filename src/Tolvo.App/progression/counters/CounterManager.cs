using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>The user's counters as last loaded; the client only reads them.</summary>
public sealed class CounterManager : Singleton<CounterManager>
{
    public Dictionary<string, Counter>? counterMap { get; private set; }

    /// <summary>Every counter criterion built since the last <see cref="Init"/>.</summary>
    public List<CounterCriterion> criteriaList { get; private set; } = [];

    public async Task Init()
    {
        criteriaList = [];
        await RefreshCounters();
    }

    /// <summary>Replaces the whole map in one step; a failure or a repeated key leaves the old one.</summary>
    public async Task RefreshCounters()
    {
        var list = await ApiClient.Achievement.LoadCounters<Counter>()
                   ?? throw new InvalidDataException("the counter list is missing");
        counterMap = list.ToDictionary(c => c.key, StringComparer.Ordinal);
    }

    /// <summary>None when the backend sent no such counter; throws before the first load.</summary>
    public Counter? Get(string key) =>
        (counterMap ?? throw new InvalidOperationException("counters are not loaded")).GetValueOrDefault(key);

    public void Set(string key, Counter counter)
    {
        counterMap ??= new(StringComparer.Ordinal);
        counterMap[key] = counter;
    }
}
