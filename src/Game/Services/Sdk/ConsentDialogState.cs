/*
 * Tells whether consent rules apply, with Unknown as the default value.
 */
namespace Olvane.Sdk;

public enum ConsentDialogState
{
    Unknown,
    Applies,
    DoesNotApply,
}
