namespace Dunmarrow.Engine.UI;

/// <summary>Which characters an input field takes.</summary>
public enum ContentType
{
    /// <summary>Any printable character, on one line.</summary>
    Standard,

    /// <summary>Digits, with a minus sign allowed only as the first character.</summary>
    IntegerNumber,

    /// <summary>The letters A to Z (either case) and the digits 0 to 9.</summary>
    Alphanumeric,
}
