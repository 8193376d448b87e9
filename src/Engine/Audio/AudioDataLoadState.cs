/*
 * Tells whether a clip's samples are decoded; Failed still permits another load.
 */
namespace Orix.Engine;

public enum AudioDataLoadState
{
    Unloaded,
    Loading,
    Loaded,
    Failed,
}
