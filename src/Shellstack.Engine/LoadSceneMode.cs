/*
 * Two load modes; Single is zero, so it is the default value.
 */
namespace Shellstack.Engine;

public enum LoadSceneMode { Single, Additive }
