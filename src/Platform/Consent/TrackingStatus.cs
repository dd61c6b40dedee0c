/*
 * Kept in the preferences as an integer, so reordering members would change the meaning of saved
 * answers; a missing entry reads as NotDetermined.
 */
namespace Platform.Consent;

public enum TrackingStatus
{
    NotDetermined,
    Restricted,
    Denied,
    Authorized,
}
