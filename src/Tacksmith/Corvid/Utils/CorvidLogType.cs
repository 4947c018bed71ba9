/*
 * Tags log messages by subject; WrapMessage writes the member's name into its text.
 */
namespace Corvid.Utils;

public enum CorvidLogType
{
    Singleton = 0,
    Analytics = 1,
    Monetization = 2,
    Events = 3,
    IAP = 4,
}
