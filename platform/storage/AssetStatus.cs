/*
 * Follows an AssetHandle from Loading to one end state.
 */
namespace Racer.Platform.Storage;

public enum AssetStatus
{
    Loading,
    Succeeded,
    Failed,
}
