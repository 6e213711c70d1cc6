// The pixel of a camera image under this fragment, read without filtering: a pass draws an image of the
// screen's size onto one of the same size, so the nearest texel is the bilinear value at the pixel's centre.
vec4 pixelOf(sampler2D t, vec2 uv, float flip)
{
    vec2 f = vec2(uv.x, flip > 0.5 ? uv.y : 1.0 - uv.y);
    return texelFetch(t, ivec2(f * vec2(textureSize(t, 0))), 0);
}
