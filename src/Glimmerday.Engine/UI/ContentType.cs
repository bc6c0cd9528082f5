/*
 * Lists kinds of content; Standard is 0, hence the default value.
 */
namespace Glimmerday.Engine.UI;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }
