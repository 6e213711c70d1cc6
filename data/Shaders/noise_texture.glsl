// Three octaves of value noise in 3D from one look-up of the baked noise image. The including file
// declares _NoiseTex: green is one slice, red the next, 37 and 17 lattice steps across; 64 steps tile it.
float fbm(vec3 p)
{
    float slice = floor(p.z);
    float f = fract(p.z);
    f = f * f * (3.0 - 2.0 * f);
    vec2 gr = texture(_NoiseTex, (p.xy + vec2(37.0, 17.0) * slice) / 64.0).gr;
    return mix(gr.x, gr.y, f);
}
