using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoApi.Dto.Data;

public sealed class FindActivitiesRequest
{
    public Instant startTime;
    public Instant endTime;
}

public sealed class FindActivitiesResponse<TExerciseRecord>
{
    public List<TExerciseRecord>? result;
}
