#version 330

// Paints the nebula clouds once into a texture that covers every direction (longitude across, latitude
// down), so drawing the sky each frame costs one texture read per pixel.
in vec2 fragTexCoord;

uniform vec3 nebulaFirst;
uniform vec3 nebulaSecond;
uniform float nebulaStrength;

out vec4 finalColor;

float hash(vec3 p)
{
    p = fract(p * 0.3183099 + 0.1);
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

float noise(vec3 x)
{
    vec3 i = floor(x);
    vec3 f = fract(x);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(mix(hash(i + vec3(0, 0, 0)), hash(i + vec3(1, 0, 0)), f.x),
                   mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
               mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                   mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
}

float clouds(vec3 p)
{
    float sum = 0.0;
    float amplitude = 0.55;
    for (int i = 0; i < 5; i++)
    {
        sum += noise(p) * amplitude;
        p = p * 2.03 + vec3(1.7, -0.4, 2.9);
        amplitude *= 0.5;
    }
    return sum;
}

void main()
{
    float longitude = (fragTexCoord.x - 0.5) * 6.2831853;
    float latitude = (0.5 - fragTexCoord.y) * 3.1415927;
    vec3 direction = vec3(cos(latitude) * sin(longitude), sin(latitude), cos(latitude) * cos(longitude));
    float first = smoothstep(0.42, 0.86, clouds(direction * 2.1));
    float second = smoothstep(0.5, 0.9, clouds(direction * 3.7 + vec3(7.0, 3.0, -5.0)));
    float lanes = clouds(direction * 9.0 - vec3(2.0));
    vec3 color = nebulaFirst * first * nebulaStrength * (0.6 + 0.6 * lanes)
        + nebulaSecond * second * nebulaStrength * 0.9;
    finalColor = vec4(color, 1.0);
}
