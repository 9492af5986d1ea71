namespace GameModel;

/// <summary>A coupon; <see cref="id"/> is its code in upper case.</summary>
public sealed class Coupon
{
    public string id = "";
    public int type;
    public bool used;
    public int start;
    public int finish;
    public int gold;

    /// <summary>How many times the code has paid, counted by the server; an edit of the coupon leaves it as it is.</summary>
    public int uses;
}
