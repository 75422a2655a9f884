/// <summary>
/// The desktop device information: every getter answers the empty text, as on any system without the publisher's
/// SDK, so that scripts tell a desktop from a device by it.
/// </summary>
public class TolvanMobileUtilsEditor : TolvanMobileUtilsBase
{
}
