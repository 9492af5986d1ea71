namespace GameModel;

/// <summary>Reply of the coupon editor's requests; "OK" on success.</summary>
public sealed class CommonResult
{
    public string result = "";
}
