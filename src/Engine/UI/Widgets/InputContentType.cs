namespace Brigade.Engine;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum InputContentType
{
    Standard,
    /// <summary>Shown as dots; copying is refused so the secret does not reach the clipboard.</summary>
    Password,
    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,
    /// <summary>No spaces (an e-mail address).</summary>
    Email,
    /// <summary>Digits with an optional leading minus and one decimal separator, a comma or a point.</summary>
    DecimalNumber,
}
