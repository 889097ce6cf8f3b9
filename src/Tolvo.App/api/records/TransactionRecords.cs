using com.TolvoTech.Tolvo3D.Scripts.Common;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.TolvoApi;

public class TransactionRecord
{
    public string? id { get; set; }
    public string? userId { get; set; }
    public Instant time { get; set; }
    public string? reason { get; set; }
}

public class GameItemTransactionRecord : TransactionRecord
{
    public string? gameItemId { get; set; }
    public int num { get; set; }
}

public class CurrencyTransactionRecord : TransactionRecord
{
    public CurrencyType type { get; set; }
    public double changeVal { get; set; }
    public string? targetItem { get; set; }
}
