using com.TolvoTech.Tolvo3D.Scripts.Common;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Request;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.Personalities;

/// <summary>
/// The creature's four personality values as the server computes them (-1..1, in <see cref="PersonalityDim"/>
/// order), with today's and yesterday's kept for the whole run. Scores are value × 50 + 50, not clamped.
/// </summary>
public sealed class Personality
{
    public const int NDims = 4;

#pragma warning disable CA1051, IDE1006 // the field is the JSON key
    public float[] dims = new float[NDims];
#pragma warning restore CA1051, IDE1006

    public float dimSleep => Score(PersonalityDim.Sleep);
    public float dimExercise => Score(PersonalityDim.Exercise);
    public float dimFocus => Score(PersonalityDim.Focus);
    public float dimPlay => Score(PersonalityDim.Play);

    public float Score(PersonalityDim dim) => dims[(int)dim] * 50 + 50;

    public PersonalityKind kind => PersonalityKind.GetByDims(dims[0], dims[1], dims[2], dims[3]);

    public static Personality? current { get; set; }
    public static Personality? yesterday { get; set; }

    /// <summary>A fresh personality with every score 50.</summary>
    public static Personality Default => new();

    /// <summary>The personality of a day (0 today, -1 yesterday); today's replaces <see cref="current"/>, even when empty.</summary>
    public static async Task<Personality?> Get(int dayOffset)
    {
        var result = await ApiClient.Personality.Get<Personality>(dayOffset);
        if (dayOffset == 0) current = result;
        return result;
    }

    /// <summary>Today's, then yesterday's; a refused yesterday only means no daily settlement.</summary>
    public static async Task Init()
    {
        await Get(0);
        try { yesterday = await Get(-1); }
        catch (TolvoException) { yesterday = null; }
    }

    public static void ClearCache()
    {
        current = null;
        yesterday = null;
    }
}
